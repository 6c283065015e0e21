/*
 * Plays a one-lap race, opens its replay and works the viewer by mouse and keys, then starts a
 * second process on the same data folder to race the stored run. Printed lines show that a replay
 * was kept and a ghost raced. Screenshots show that the viewer, the time bar and the camera each
 * changed the picture. Between the runs the test edits the settings file itself to turn the ghost
 * on.
 */
namespace Racing.EndToEnd.Tests;

/// <summary>A race watched again in the window, then raced again against its ghost.</summary>
public class ReplayWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    // The time bar on the 1920x1080 reference screen: centred, 1500 wide, its middle 873 down.
    const int BarLeft = 210, BarY = 873;

    [SkippableFact]
    public void A_finished_race_is_replayed_scrubbed_and_left_and_a_second_race_shows_its_ghost_and_splits()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        // The click lands at x 210 + 1200 = 1410, which is 1200 of 1500 or 80% along the time bar,
        // far from where two seconds of playback would be.
        using var first = GameRun.Start(display.Display!,
            "wait-handler WatchReplay 30000; wait-frames 20; screenshot {shots}/finished.png; click-handler WatchReplay; " +
            "wait-seconds 2; screenshot {shots}/start.png; click " + (BarLeft + 1200) + " " + BarY + "; wait-frames 10; screenshot {shots}/scrubbed.png; " +
            "key C; wait-frames 10; screenshot {shots}/chase.png; key Escape; wait-scene CarMenu; quit",
            300, "--scene", "ProvingGround", "--laps", "1", "--ai", "1", "--autopilot", "--verbose");
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("script: done", first.Output);
        Assert.Contains("Replay kept", first.Output);
        Assert.Contains("Replay: ProvingGround, 2 cars", first.Output);
        Assert.Single(Directory.GetFiles(Path.Combine(first.DataDir, "replays"), "*.rpl"));
        var start = PngPicture.Load(first.Shot("start.png"));
        var scrubbed = PngPicture.Load(first.Shot("scrubbed.png"));
        var chase = PngPicture.Load(first.Shot("chase.png"));
        Assert.True(start.DifferenceTo(PngPicture.Load(first.Shot("finished.png"))) > 4, "the viewer did not replace the finish panel");
        Assert.True(scrubbed.DifferenceTo(start) > 4, "the time bar did not move the replay");
        Assert.True(chase.DifferenceTo(scrubbed) > 4, "the camera did not change");

        // The ghost switch on, as the garage's set-up stores it; the same race again.
        string prefs = Path.Combine(first.DataDir, "prefs.json");
        // Puts the entry in as plain text right after the opening brace. The searched text must
        // match the game's spacing exactly, because Replace leaves the file unchanged when it
        // finds nothing.
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"entries\": {", "\"entries\": {\n    \"GhostMode\": { \"type\": \"int\", \"value\": 1 },"));
        // This run reads and writes the first run's data folder, so its own DataDir stays unused
        // and the first run must not be disposed before it ends.
        using var second = GameRun.Run(display.Display!, 300, (_, shots) =>
        [
            "--data-dir", first.DataDir, "--scene", "ProvingGround", "--laps", "1", "--ai", "1", "--autopilot", "--verbose",
            "--script", $"wait-handler NewGame 30000; wait-frames 5; screenshot {shots}/ghost-finish.png; quit",
        ]);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("Ghost: racing the run", second.Output);
        // Needs a split count of at least two digits and a signed gap with two decimals, such as
        // "+1.25".
        Assert.Matches(@"Ghost: \d\d+ splits shown, [+-]\d+\.\d\d at the finish", second.Output);
        var finish = PngPicture.Load(second.Shot("ghost-finish.png"));
        Assert.True(SplitColouredPixels(finish) > 30, "no coloured split in the finish panel");
    }

    /// <summary>Strongly green or red pixels where the split shows at the finish: in the finish panel, over its buttons.</summary>
    static int SplitColouredPixels(PngPicture p)
    {
        // The bounds below are in 1920x1080 units. In a 1280x720 picture the scale is two thirds,
        // so the scan starts at x 773, y 506.
        float sx = p.Width / 1920f, sy = p.Height / 1080f;
        int count = 0;
        for (int y = (int)(760 * sy); y < (int)(840 * sy); y++)
            for (int x = (int)(1160 * sx); x < (int)(1540 * sx); x++)
            {
                int i = (y * p.Width + x) * 4;
                int r = p.Rgba[i], g = p.Rgba[i + 1], b = p.Rgba[i + 2];
                // One channel must be strong while the other two stay low, so white text (255,
                // 255, 255) counts as neither green nor red.
                if ((g > 180 && r < 140 && b < 160) || (r > 200 && g < 130 && b < 130)) count++;
            }
        return count;
    }
}
