using Racing.Game.Controls.Bindings;
using Racing.Game.Core;
using Racing.Game.Garage;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Replays;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Vehicles;

namespace Racing.Game;

/// <summary>
/// Puts every process-wide field of the game back to its start value, so that each test starts from
/// a fresh program. Every class that keeps static state adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        MenuManager.ResetStatics();
        LevelManager.ResetStatics();
        GoodsInfo.ResetStatics();
        ReferencePool.ResetStatics();
        GameEntry.ResetStatics();
        Helper.ResetStatics();
        VehicleRegistry.ResetStatics();
        CarSelection.ResetStatics();
        CarColCustomization.ResetStatics();
        CarPaints.ResetStatics();
        TestDrive.ResetStatics();
        ControlBindings.ResetStatics();
        ReplaySession.ResetStatics();
    }
}
