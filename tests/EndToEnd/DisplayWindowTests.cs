/*
 * Plants a settings file, starts the game on it and reads the window's size off a screenshot. Each
 * theory row pairs a stored resolution and optional arguments with the size expected. After the
 * size, the test checks the printed fallback line and the settings file as the game left it.
 */
namespace Racing.EndToEnd.Tests;

/// <summary>The window follows the stored display settings; <c>--size</c> wins for one run; a size the monitor cannot show falls back.</summary>
public class DisplayWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static string Prefs(int width, int height) =>
        "{ \"version\": 1, \"entries\": { " +
        $"\"Display.Width\": {{ \"type\": \"int\", \"value\": {width} }}, \"Display.Height\": {{ \"type\": \"int\", \"value\": {height} }} }} }}";

    GameRun Run(int storedWidth, int storedHeight, params string[] extra) =>
        GameRun.Run(display.Display!, 120, (data, shots) =>
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs(storedWidth, storedHeight));
            return ["--data-dir", data, "--scene", "CarMenu", "--script", $"wait-scene CarMenu; wait-frames 20; screenshot {shots}/garage.png; quit", .. extra];
        });

    [SkippableTheory]
    [InlineData(960, 540, new string[0], 960, 540)]
    [InlineData(960, 540, new[] { "--size", "1024x576" }, 1024, 576)]
    [InlineData(3840, 2160, new string[0], 1280, 720)]
    public void The_window_opens_at_the_stored_resolution_unless_the_command_line_or_the_monitor_says_otherwise(
        int storedWidth, int storedHeight, string[] extra, int width, int height)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        using var run = Run(storedWidth, storedHeight, extra);
        Assert.True(run.ExitCode == 0, run.Output);
        var shot = PngPicture.Load(run.Shot("garage.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        int fallbacks = run.Output.Split('\n').Count(l => l.Contains("Display: the stored resolution", StringComparison.Ordinal));
        // Only the 3840 row exceeds 1280 and expects exactly one fallback line; both 960 rows
        // expect none, even the one that --size overrides.
        Assert.Equal(storedWidth > 1280 ? 1 : 0, fallbacks);
        // A size used for one run must not replace the stored one: opened at 1024x576, the file
        // still has to hold 960.
        Assert.Contains($"\"value\": {storedWidth}", File.ReadAllText(Path.Combine(run.DataDir, "prefs.json")));
    }
}
