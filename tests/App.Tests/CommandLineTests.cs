/*
 * Runs CommandLine.Parse on whole command lines and checks the pair it returns: options with a
 * null error on success, null options with a message on failure. Rows for both outcomes are
 * written as single strings, which Split turns into the argument array. Accepted lines carry a
 * predicate over the resulting AppOptions, while rejected lines carry a piece of the expected
 * message. Limits are pinned from both sides across the two tables, so a changed range needs both
 * edited.
 */
namespace Racing.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A predicate looks only at the options its row is about. The empty line pins the defaults:
    /// 1280 by 720 with SizeGiven false, which tells a default size from a requested one. The rows
    /// with 800X600 and run.WAV hold the size separator and the sound file's extension to ignoring
    /// case.
    /// </summary>
    public static TheoryData<string, Func<AppOptions, bool>> Accepted => new()
    {
        { "", o => !o.Help && !o.Headless && o.Width == 1280 && o.Height == 720 && o.Scene == null && !o.SizeGiven },
        { "--help", o => o.Help },
        { "--size 1920x1080 --fullscreen", o => o.Width == 1920 && o.Height == 1080 && o.Fullscreen && o.SizeGiven },
        { "--size 800X600", o => o.Width == 800 && o.Height == 600 },
        { "--data-dir saves/one --scene CarMenu", o => o.DataDir == "saves/one" && o.Scene == "CarMenu" },
        { "--screenshot a.png --after-frames 30", o => o.ScreenshotPath == "a.png" && o.ScreenshotAfterFrames == 30 },
        { "--headless --quit-after-frames 10", o => o.Headless && o.QuitAfterFrames == 10 },
        { "--headless --script quit", o => o.Headless && o.Script == "quit" },
        { "--quality 0", o => o.Quality == 0 },
        { "--quality 5 --quit-after-frames 1", o => o.Quality == 5 && o.QuitAfterFrames == 1 },
        { "--mute --volume 0 --record-audio out/run.WAV", o => o.Mute && o.Volume == 0 && o.RecordAudio == "out/run.WAV" },
        { "--volume 100", o => !o.Mute && o.Volume == 100 && o.RecordAudio == null && !o.Verbose },
        { "--verbose", o => o.Verbose },
        { "--language en --autopilot", o => o.Language == Racing.Game.Services.Language.English && o.Autopilot && o.Scene == null },
        { "--language zh", o => o.Language == Racing.Game.Services.Language.ChineseSimplified },
        { "--replay runs/best.rpl --language en", o => o.Replay == "runs/best.rpl" && o.Scene == null },
        // --help wins over checks that would otherwise fail.
        { "--headless --help", o => o.Help },
    };

    /// <summary>
    /// The rows come from a property because attribute arguments must be constants and cannot hold
    /// the predicates.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts(string line, Func<AppOptions, bool> check)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        // Checked before the options, so that a line wrongly refused fails with the parser's own
        // message on show.
        Assert.Null(error);
        Assert.NotNull(options);
        // A failed predicate says only false, so the message adds the line and the parsed options.
        Assert.True(check(options!), $"options for '{line}': {options}");
    }

    /// <summary>
    /// Messages are fragments, enough to show which option was blamed. Volume 101 and quality 6 sit
    /// one past the accepted 100 and 5. A bare --headless fails, yet it passes above with
    /// --quit-after-frames, --script or --help.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "Unknown option '--frobnicate'")]
    [InlineData("--language fr", "--language needs zh or en")]
    [InlineData("--volume", "--volume needs")]
    [InlineData("--volume 101", "--volume needs")]
    [InlineData("--volume -1", "--volume needs")]
    [InlineData("--volume 0.5", "--volume needs")]
    [InlineData("--record-audio", "--record-audio needs")]
    [InlineData("--record-audio sound.mp3", "--record-audio needs")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--size", "--size needs")]
    [InlineData("--size 1280", "--size needs")]
    [InlineData("--size 1280x", "--size needs")]
    [InlineData("--size x720", "--size needs")]
    [InlineData("--size -5x720", "--size needs")]
    [InlineData("--size 10x10", "--size needs")]
    [InlineData("--size 99999x720", "--size needs")]
    [InlineData("--quit-after-frames", "--quit-after-frames needs")]
    [InlineData("--quit-after-frames 0", "--quit-after-frames needs")]
    [InlineData("--quit-after-frames -3", "--quit-after-frames needs")]
    [InlineData("--quit-after-frames ten", "--quit-after-frames needs")]
    [InlineData("--after-frames 1.5 --screenshot a.png", "--after-frames needs")]
    [InlineData("--screenshot a.png", "--screenshot needs --after-frames")]
    [InlineData("--after-frames 5", "--after-frames needs --screenshot")]
    [InlineData("--headless", "--headless needs")]
    [InlineData("--headless --quit-after-frames 5 --screenshot a.png --after-frames 2", "cannot be used with --headless")]
    [InlineData("--headless --quit-after-frames 5 --fullscreen", "--fullscreen cannot be used with --headless")]
    [InlineData("--quality 6", "--quality needs")]
    [InlineData("--quality -1", "--quality needs")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--replay", "--replay needs")]
    [InlineData("--replay a.rpl --scene Level0", "--replay opens its own race scene")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--script", "--script needs")]
    public void Rejects(string line, string message)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(options);
        // Looks for a case-sensitive substring, so the rest of the wording may change freely.
        Assert.Contains(message, error);
    }

    [Fact]
    public void Values_may_start_like_options_only_where_a_value_is_due()
    {
        // A file called "-x" is a value of --screenshot, not an option.
        var (options, _) = CommandLine.Parse(["--screenshot", "-x", "--after-frames", "2"]);
        // The error is discarded above, so a refused line would show up here as a null reference.
        Assert.Equal("-x", options!.ScreenshotPath);
    }

    /// <summary>
    /// There is no quoting, so a row cannot hold a value with a space in it. Dropping empty entries
    /// turns the empty line into no arguments instead of one blank argument.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
