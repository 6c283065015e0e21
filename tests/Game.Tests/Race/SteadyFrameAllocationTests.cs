using Racing.Engine.Tests.Core;
using Racing.Game.Menus;
using Racing.Game.Race;
using Racing.Game.Vehicles;

namespace Racing.Game.Tests.Race;

/// <summary>
/// A race under way, with its clock, dashboard, lap and place texts and the on-screen controls' log lines
/// changing every frame, allocates nothing frame after frame: no collection ever interrupts a lap.
/// </summary>
[Collection("Game")]
public class SteadyFrameAllocationTests
{
    [Theory]
    [MemberData(nameof(RaceRig.EverySceneAndMode), MemberType = typeof(RaceRig))]
    public void A_race_under_way_allocates_nothing_per_frame(string scene, int mode)
    {
        using var rig = RaceRig.Start(scene, () =>
        {
            MenuManager.PlayModeNum = mode;
            MenuManager.AIRacersNum = 5;
            MenuManager.LapsNum = 3;
        });
        rig.RunSeconds(10f); // started, spread out, the pools and buffers grown
        Assert.True(LevelManager.TimerTime || mode == 1, "the race has not started");
        float clock = LevelManager.Timer;

        long bytes = AllocationMeter.BytesAllocatedBy(() => rig.Services.Host.RunFrames(400));

        Assert.True(bytes == 0, $"{bytes} bytes in 400 frames ({bytes / 400.0:0.#} per frame)");
        Assert.True(mode == 1 || LevelManager.Timer > clock + 6f, "the clock ran while measuring");
        Assert.True(VehicleRegistry.activePlayerVehicle!.speed > 10f, "the player's car is driving");
        Assert.Empty(rig.Errors);
    }
}
