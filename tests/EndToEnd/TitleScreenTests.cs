using System.Text.Json;

namespace Racing.EndToEnd.Tests;

/// <summary>The real game in a window, driven by its script runner, checked by its screenshots.</summary>
public class TitleScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    void RequireDisplay() => Skip.If(display.SkipReason != null, display.SkipReason);

    static void AssertShows(PngPicture shot, string what)
    {
        Assert.True(shot.LumaStdDev() > 12, $"{what} looks blank");
    }

    [SkippableFact]
    public void Notice_then_splash_then_garage_by_clicking_through()
    {
        RequireDisplay();
        using var run = GameRun.Start(display.Display!,
            "wait-scene Notice; wait-frames 20; screenshot {shots}/notice.png; " +
            "wait-scene Splash; wait-frames 90; screenshot {shots}/splash.png; " +
            "click-handler GoGarage; wait-scene CarMenu; wait-frames 30; screenshot {shots}/garage.png; quit");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("script: done", run.Output);

        var notice = PngPicture.Load(run.Shot("notice.png"));
        var splash = PngPicture.Load(run.Shot("splash.png"));
        var garage = PngPicture.Load(run.Shot("garage.png"));
        AssertShows(notice, "the notice");
        AssertShows(splash, "the splash");
        AssertShows(garage, "the garage");
        // the notice's title and body sit in the middle; the splash's title at the top left
        float noticeText = notice.EdgeDensity(0.25f, 0.3f, 0.75f, 0.7f), splashTitle = splash.EdgeDensity(0.05f, 0.12f, 0.3f, 0.26f);
        Assert.True(noticeText > 0.01f, $"no text on the notice ({noticeText})");
        Assert.True(splashTitle > 0.01f, $"no title on the splash ({splashTitle})");
        Assert.True(notice.DifferenceTo(splash) > 8, "the scene did not change from the notice");
        Assert.True(splash.DifferenceTo(garage) > 4, "the scene did not change from the splash");
    }

    [SkippableFact]
    public void A_rewarded_video_watched_to_the_end_pays_and_one_closed_early_does_not()
    {
        RequireDisplay();
        using var run = GameRun.Start(display.Display!,
            "wait-scene Splash; click-handler GoGarage; wait-scene CarMenu; wait-frames 10; click-handler SelectName; wait-frames 5; " +
            "click-handler AddCoin; wait-frames 30; screenshot {shots}/video.png; wait-seconds 6; wait-frames 10; " +
            // Closed as soon as its button shows: on a loaded machine a fixed count of frames can outlast the video.
            "click-handler AddCoin; click-handler Close 600; wait-frames 20; screenshot {shots}/closed.png; quit",
            120, "--phone-video-seconds", "5");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("script: done", run.Output);
        AssertShows(PngPicture.Load(run.Shot("video.png")), "the video overlay");

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "prefs.json")));
        var gold = prefs.RootElement.GetProperty("entries").GetProperty("GoldAmount").GetProperty("value").GetSingle();
        Assert.Equal(200f, gold);
    }
}
