namespace Racing.EndToEnd.Tests;

/// <summary>A race in the real game's window, the player's car on autopilot, from the countdown to the finish panel.</summary>
public class RaceWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void A_scripted_race_runs_from_the_countdown_to_the_finish_panel_and_stores_its_result()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        // The finish panel's restart button is the first one bound to NewGame that a touch can reach.
        using var run = GameRun.Start(display.Display!,
            "wait-scene ProvingGround; wait-frames 30; screenshot {shots}/countdown.png; " +
            "wait-handler NewGame 30000; wait-frames 30; screenshot {shots}/finished.png; click-handler NewGame; wait-frames 30; screenshot {shots}/restarted.png; quit",
            300, "--scene", "ProvingGround", "--laps", "1", "--ai", "1", "--autopilot");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("script: done", run.Output);
        // the terminal is spared the per-frame diagnostics (--verbose shows them)
        Assert.Contains("autopilot: driving", run.Output);
        Assert.DoesNotContain("真假?", run.Output);
        Assert.DoesNotContain("倒计时", run.Output);
        Assert.DoesNotContain("[error]", run.Output);

        var countdown = PngPicture.Load(run.Shot("countdown.png"));
        var finished = PngPicture.Load(run.Shot("finished.png"));
        Assert.True(countdown.LumaStdDev() > 12, "the race scene looks blank");
        var restarted = PngPicture.Load(run.Shot("restarted.png"));
        Assert.True(countdown.DifferenceTo(finished) > 4, "the finish panel did not come up");
        Assert.True(restarted.DifferenceTo(finished) > 4, "the restart did not close the finish panel");
        var prefs = File.ReadAllText(Path.Combine(run.DataDir, "prefs.json"));
        Assert.Contains("BestTime13", prefs);
        Assert.Contains("GoldAmount", prefs);
    }
}
