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
    public void The_title_screen_goes_by_keys_its_gold_frame_moving_with_the_arrows()
    {
        RequireDisplay();
        using var run = GameRun.Start(display.Display!,
            "wait-scene Splash; wait-frames 60; screenshot {shots}/first.png; key Down; wait-frames 5; screenshot {shots}/down.png; " +
            // Esc asks whether to quit, with an advert over the question (adverts come a second apart at the most):
            // Esc closes the advert, Esc again the question.
            "wait-seconds 1.5; key Escape; wait-frames 10; key Escape; wait-frames 5; key Escape; wait-frames 5; key Up; wait-frames 2; key Enter; " +
            "wait-scene CarMenu 300; quit");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("script: done", run.Output);

        // the second button of the menu, with room round it for the frame
        static float Second(PngPicture p) => p.MeanLuma(0.057f, 0.513f, 0.339f, 0.617f);
        float before = Second(PngPicture.Load(run.Shot("first.png"))), after = Second(PngPicture.Load(run.Shot("down.png")));
        Assert.True(after > before + 5f, $"no frame round the second button after Down ({before:F1} → {after:F1})");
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
