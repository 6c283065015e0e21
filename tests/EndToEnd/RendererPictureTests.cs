namespace Racing.EndToEnd.Tests;

/// <summary>
/// The renderer's test scene from its fixed camera, a fixed number of fixed-length frames in, against the
/// picture the renderer drew before its speed work: what was not meant to change must still look the same.
/// </summary>
[Collection("Window")]
public class RendererPictureTests(VirtualDisplay display)
{
    static PngPicture Draw(VirtualDisplay display, int quality, params string[] extra)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var run = GameRun.Run(display.Display!, 120, (_, shots) =>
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
}
