using Racing.Game.Controls;
using Racing.Game.Menus;

namespace Racing.Game.Tests.Race;

/// <summary>A race left for the garage as soon as it is up: its controls are torn down without a fault.</summary>
[Collection("Game")]
public sealed class LeavingEarlyTests
{
    public static TheoryData<int, int> SchemesAndFrames()
    {
        var data = new TheoryData<int, int>();
        for (int scheme = 0; scheme < MobileControls.SchemeCount; scheme++)
            foreach (int frame in new[] { 1, 2, 10 })
                data.Add(scheme, frame);
        return data;
    }

    [Theory]
    [MemberData(nameof(SchemesAndFrames))]
    public void Leaving_a_race_on_one_of_its_first_frames_logs_no_error(int scheme, int frame)
    {
        using var rig = RaceRig.Start("Level0", () => MenuManager.MobileControllerType = scheme);
        // The rig leaves the race after its first frame; the button is pressed in the given one.
        rig.Services.Host.RunFrames(frame - 1);
        rig.Level.GoGarage();
        Assert.True(rig.RunUntil(() => rig.Runtime.Scenes.ActiveScene.Name == "CarMenu", 2f), "the garage did not come up");
        rig.Services.Host.RunFrames(2);

        Assert.True(!rig.Errors.Any(), string.Join("\n", rig.Errors));
        Assert.False(Racing.Game.Core.Helper.pressing);
    }
}
