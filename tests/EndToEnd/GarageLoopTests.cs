using System.Text.Json;

namespace Racing.EndToEnd.Tests;

/// <summary>The whole loop in a window by clicks only: title screen, garage, a race the autopilot drives, and back.</summary>
public class GarageLoopTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void Splash_to_garage_to_an_unlocked_track_and_back_with_the_race_pay_shown()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var run = GameRun.Start(display.Display!,
            "wait-scene Splash; click-handler GoGarage; wait-scene CarMenu; wait-frames 20; click-handler SelectName; wait-frames 10; " +
            "screenshot {shots}/before.png; click-handler SelectVehicle; wait-frames 30; " +
            // South Beach, locked: the start asks for a video, which unlocks it and starts the race
            "click-handler NextLevel; click-handler NextLevel; click-handler LapsNumPrevious; click-handler LapsNumPrevious; " +
            "click-handler AIRacersPrevious; click-handler AIRacersPrevious; click-handler AIRacersPrevious; " +
            "click-handler LetsRace; wait-scene Level4 600; wait-frames 60; screenshot {shots}/race.png; " +
            "click-handler GoGarage 12000; wait-scene CarMenu 600; wait-frames 40; screenshot {shots}/after.png; quit",
            300, "--phone-auto-watch", "--autopilot", "--verbose");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("script: done", run.Output);
        Assert.Contains("MenuManager: loading Level4", run.Output);
        Assert.DoesNotContain("[error]", run.Output);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "prefs.json")));
        var entries = prefs.RootElement.GetProperty("entries");
        Assert.Equal(1f, entries.GetProperty("Level2").GetProperty("value").GetSingle());
        float gold = entries.GetProperty("GoldAmount").GetProperty("value").GetSingle();
        Assert.True(gold > 0, $"the race paid nothing ({gold})");
        Assert.True(entries.TryGetProperty("BestTime12", out _), "no best time stored for one lap of South Beach");

        // the gold readout at the top right shows more digits than the 0 before the race
        var before = PngPicture.Load(run.Shot("before.png"));
        var after = PngPicture.Load(run.Shot("after.png"));
        float digitsBefore = before.EdgeDensity(0.6f, 0.04f, 0.79f, 0.1f);
        float digitsAfter = after.EdgeDensity(0.6f, 0.04f, 0.79f, 0.1f);
        Assert.True(digitsAfter > digitsBefore * 1.2f, $"gold readout edges {digitsBefore} before, {digitsAfter} after");
        Assert.True(PngPicture.Load(run.Shot("race.png")).DifferenceTo(before) > 4, "the race did not show");
    }
}
