namespace Racing.EndToEnd.Tests;

/// <summary>
/// The renderer's test scene from its fixed camera, a fixed number of fixed-length frames in, against the
/// picture the renderer drew before its speed work: what was not meant to change must still look the same.
/// </summary>
public class RendererPictureTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static PngPicture Draw(VirtualDisplay display, int quality, params string[] extra)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var run = GameRun.Run(display.Display!, 120, (_, shots) =>
            ["bench", "render", "--quality", quality.ToString(), "--frames", "1", "--warmup", "20", "--fixed-step",
             "--size", "640x360", "--screenshot", Path.Combine(shots, "scene.png"), .. extra]);
        Assert.True(run.ExitCode == 0, run.Output);
        return PngPicture.Load(run.Shot("scene.png"));
    }

    static PngPicture Fixture(string name) => PngPicture.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    // Quality 0 pixel by pixel; with shadows, 4x4 blocks, since smoother edges and shadow rims are meant to change.
    [SkippableTheory]
    [InlineData(0, 1, 0.01f)]
    [InlineData(3, 4, 0.02f)]
    public void The_test_scene_by_day_looks_as_it_did(int quality, int block, float maxShare)
    {
        var shot = Draw(display, quality);
        float share = shot.ShareDiffering(Fixture($"render-test-day-q{quality}.png"), 24, block);
        Assert.True(share <= maxShare, $"{share:P1} of the picture differs from the reference at quality {quality}");
    }

    // Ultra draws what Very High draws and smooths its edges: far fewer hard steps between neighbouring pixels.
    [SkippableFact]
    public void Ultra_softens_the_hard_steps_at_edges()
    {
        float high = Draw(display, 4).EdgeDensity(0, 0.2f, 1, 0.85f), ultra = Draw(display, 5).EdgeDensity(0, 0.2f, 1, 0.85f);
        Assert.True(ultra < high * 0.7f, $"hard steps: {high:P2} of pixels at Very High, {ultra:P2} at Ultra");
    }

    // The parked car sits in the lamps' dark gap; its head lamps shine on a glass pane in front of it.
    [SkippableFact]
    public void At_night_the_picture_is_dark_but_readable_and_the_car_is_no_black_shape()
    {
        var shot = Draw(display, 3, "--night");
        float scene = shot.MeanLuma(0, 0.2f, 1, 0.85f), car = shot.MeanLuma(0.56f, 0.63f, 0.68f, 0.75f);
        float white = shot.ShareWhite(0, 0.2f, 1, 0.85f);
        string figures = $"scene {scene:0.0}, car {car:0.0}, burnt out {white:P2}";
        Assert.True(scene is > 38 and < 100, $"night exposure off: {figures}");
        Assert.True(car > 30, $"the car is too dark: {figures}");
        Assert.True(white < 0.01f, $"lamps burn the picture out: {figures}");
    }
}

/// <summary>The frames-per-second readout: F2 shows it in the top left corner and the choice is kept.</summary>
public class FrameRateReadoutTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void F2_shows_the_readout_and_the_choice_is_saved_for_the_next_start()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var run = GameRun.Start(display.Display!,
            "wait-scene Splash; wait-frames 60; screenshot {shots}/off.png; key F2; wait-frames 60; screenshot {shots}/on.png; quit");
        Assert.True(run.ExitCode == 0, run.Output);
        var off = PngPicture.Load(run.Shot("off.png"));
        var on = PngPicture.Load(run.Shot("on.png"));
        float Corner(PngPicture p) => p.EdgeDensity(0.005f, 0.005f, 0.2f, 0.06f);
        Assert.True(Corner(on) > Corner(off) + 0.02f, $"no readout in the corner ({Corner(off)} before, {Corner(on)} after F2)");

        var prefs = File.ReadAllText(Path.Combine(run.DataDir, "prefs.json"));
        Assert.Contains("\"ShowFrameRate\"", prefs);
        // Started again on the same data, the readout is there from the first frames.
        using var again = GameRun.Run(display.Display!, 120, (_, shots) =>
            ["--data-dir", run.DataDir, "--script", $"wait-scene Splash; wait-frames 60; screenshot {shots}/again.png; quit"]);
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.True(Corner(PngPicture.Load(again.Shot("again.png"))) > Corner(off) + 0.02f, "the readout was not kept");
    }
}
