using System.Globalization;

namespace Racing.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public bool Help { get; init; }
    public string? DataDir { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The window size came from <c>--size</c>: it wins over the stored resolution for this run.</summary>
    public bool SizeGiven { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// 0 means not given. Parse accepts only counts from 1 up, so no user value can be mistaken for
    /// it.
    /// </summary>
    public int ScreenshotAfterFrames { get; init; }
    /// <summary>
    /// 0 means no limit; the headless loop tests for a value above 0 before it compares.
    /// </summary>
    public int QuitAfterFrames { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public string? Script { get; init; }
    /// <summary>
    /// Null means not given, which leaves 0 free as a real level.
    /// </summary>
    public int? Quality { get; init; }
    public Racing.Game.Services.Language? Language { get; init; }

    /// <summary>The race record as the garage would set it, for starting a race scene directly.</summary>
    public int? PlayMode { get; init; }
    public int? Laps { get; init; }
    public int? ComputerCars { get; init; }
    public int? Difficulty { get; init; }
    public int? Car { get; init; }

    /// <summary>A computer driver drives the player's car.</summary>
    public bool Autopilot { get; init; }
    public bool Mute { get; init; }

    /// <summary>Master volume for this run, 0..100.</summary>
    public int? Volume { get; init; }

    /// <summary>
    /// Parse lets through only names ending in .wav, in upper or lower case.
    /// </summary>
    public string? RecordAudio { get; init; }

    /// <summary>Every diagnostic line on the terminal, not only warnings, errors and notices.</summary>
    public bool Verbose { get; init; }

    /// <summary>A replay file to watch straight away.</summary>
    public string? Replay { get; init; }
}

/// <summary>Parses the game's command line. Pure: no files are read and nothing is started.</summary>
public static class CommandLine
{
    /// <summary>
    /// The ranges written here are repeated by hand in Parse, so a changed limit has to be changed
    /// in both. The phone options are listed although Parse has no case for them: Program strips
    /// them out beforehand.
    /// </summary>
    public const string Usage = """
        Usage: Racing.App [options]
               Racing.App bench audio|engine|events|loads|race|render|replay|rivals|startup|store|traffic [bench options]

        Options:
          --help                      show this text
          --data-dir DIR              folder of the preference file (default: the user's data folder)
          --fullscreen                start full screen (F11 toggles)
          --size WxH                  window size, e.g. 1280x720 (default)
          --screenshot FILE           save a PNG of the picture ...
          --after-frames N            ... after frame N (both are needed)
          --quit-after-frames N       end after N frames
          --headless                  no window: fixed 1/60 s frames; needs --quit-after-frames or --script
          --scene NAME                go to this scene once start-up has run
          --script FILE|COMMANDS      run a script (a file, or commands separated by ';')
          --quality N                 graphics quality level 0..5
          --language zh|en            the game's texts in Simplified Chinese (default) or English
          --mute                      no sound this run (M toggles it in the game)
          --volume N                  master volume 0..100 for this run (the stored setting stays)
          --record-audio FILE.wav     write the game's sound to FILE.wav (22 050 Hz mono) until it ends
          --verbose                   print every diagnostic line (by default: warnings, errors and notices)
          --replay FILE               watch a replay file (replays/ in the data folder keeps the game's)

        Starting a race directly (with --scene Level0..Level5, OtherModes or ProvingGround):
          --play-mode N               0 race (Level scenes), 1 free, 2 checkpoints, 3 traffic (OtherModes)
          --laps N                    laps of a race, 1..5 (default 3)
          --ai N                      computer cars, 1..5 (default 4)
          --difficulty N              0 easy, 1 medium, 2 hard
          --car N                     the player's car, 0..14
          --autopilot                 a computer driver drives the player's car (also in races started from the garage)

        Phone-side stand-in (also read from phonesim.json in the data folder):
          --phone-video-seconds N     length of a simulated rewarded video (default 5)
          --phone-interstitial-seconds N  how long an interstitial stays (default 3)
          --phone-auto-watch          rewarded videos finish at once (scripted runs)
          --phone-app-type N          app type the phone side reports (default 0; -1 overseas)
          --phone-language N          app language the phone side reports (0, 1 Chinese, 2 English)
          --phone-allow-quit N        0 lets the game quit by itself (default)

        Script commands: wait-scene NAME [MAXFRAMES], wait-frames N, wait-seconds S, click X Y,
          click-handler NAME [MAXFRAMES], wait-handler NAME [MAXFRAMES], hover X Y, press X Y, release, key NAME,
          key-down NAME, key-up NAME, type TEXT,
          screenshot FILE, log TEXT, quit. NAME of a button: the handler it calls or its object's name. X Y are canvas units:
          the 1920x1080 reference screen on a 16:9 window, on other shapes fitted whole from the top left.

        Exit codes: 0 done, 1 no display, 2 bad command line or script, 3 a script command failed.
        A second copy started on a data folder that a running copy uses reads the progress but saves nothing.
        """;

    /// <summary>The options, or an error message for the user.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each option replaces the record with a changed copy, so a repeated option takes its last
        // value: "--quality 1 --quality 4" ends as 4.
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves the outer loop's i onto it, so the
            // loop does not read the value again as an option. Call it once per option. It returns
            // null at the end of the list, and the cases turn that into their own error message.
            string? Value()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                // Help does not end the loop, so a bad argument after it is still reported as an
                // error.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a folder.");
                    o = o with { DataDir = v };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // The null test comes first because TryParseSize needs a real string. "--size"
                    // as the last argument and "--size 100x100" end in the same message.
                    if (v == null || !TryParseSize(v, out int w, out int h)) return Fail($"{a} needs WIDTHxHEIGHT between 320x180 and 16384x16384, e.g. 1280x720.");
                    // SizeGiven records that the size was asked for, which Width and Height alone
                    // cannot show: "--size 1280x720" equals the defaults.
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a file name.");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--after-frames":
                {
                    // A missing value, "0", "-5" and "abc" are all refused by TryCount.
                    if (!TryCount(Value(), out int n)) return Fail($"{a} needs a whole number of frames, at least 1.");
                    o = o with { ScreenshotAfterFrames = n };
                    break;
                }
                case "--quit-after-frames":
                {
                    if (!TryCount(Value(), out int n)) return Fail($"{a} needs a whole number of frames, at least 1.");
                    o = o with { QuitAfterFrames = n };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a scene name.");
                    o = o with { Scene = v };
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a replay file.");
                    o = o with { Replay = v };
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a script file or commands.");
                    o = o with { Script = v };
                    break;
                }
                case "--language":
                {
                    var v = Value();
                    // The match is case-sensitive, and a missing value falls into the last arm
                    // together with unknown names, so one null test covers both.
                    Racing.Game.Services.Language? language = v switch
                    {
                        "zh" => Racing.Game.Services.Language.ChineseSimplified,
                        "en" => Racing.Game.Services.Language.English,
                        _ => null,
                    };
                    if (language == null) return Fail($"{a} needs zh or en.");
                    o = o with { Language = language };
                    break;
                }
                case "--quality":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only, so "-1", "+3" and " 3" fail to parse.
                    // That is why only the upper bound is tested. A null value also fails.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int q) || q > 5)
                        return Fail($"{a} needs a level from 0 to 5.");
                    o = o with { Quality = q };
                    break;
                }
                // Five options share one case because they differ only in range and target
                // property. A new one needs an arm in both switches below; without it, it would
                // fall to the last arm and be treated as --car.
                case "--play-mode" or "--laps" or "--ai" or "--difficulty" or "--car":
                {
                    // "--laps 6" picks (1, 5), fails n > max and reports "--laps needs a whole
                    // number from 1 to 5."
                    var (min, max) = a switch
                    {
                        "--play-mode" => (0, 3),
                        "--laps" or "--ai" => (1, 5),
                        "--difficulty" => (0, 2),
                        _ => (0, 14),
                    };
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                        return Fail($"{a} needs a whole number from {min} to {max}.");
                    o = a switch
                    {
                        "--play-mode" => o with { PlayMode = n },
                        "--laps" => o with { Laps = n },
                        "--ai" => o with { ComputerCars = n },
                        "--difficulty" => o with { Difficulty = n },
                        _ => o with { Car = n },
                    };
                    break;
                }
                case "--autopilot":
                    o = o with { Autopilot = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--volume":
                {
                    var v = Value();
                    // A whole percentage, with the sign already excluded by the number style;
                    // Program divides it by 100 before handing it to the audio settings.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int vol) || vol > 100)
                        return Fail($"{a} needs a whole number from 0 to 100.");
                    o = o with { Volume = vol };
                    break;
                }
                case "--record-audio":
                {
                    var v = Value();
                    // The null or blank test must stay in front, as EndsWith would throw on a
                    // missing value.
                    if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        return Fail($"{a} needs a file name ending in .wav.");
                    o = o with { RecordAudio = v };
                    break;
                }
                default:
                    // A leading dash decides only the wording; both kinds of stray argument stop
                    // the parse.
                    return Fail(a.StartsWith('-') ? $"Unknown option '{a}'." : $"Unexpected argument '{a}'.");
            }
        }
        // Returns before the combination checks, so "--help --headless" shows the help although
        // --headless alone would be refused below.
        if (o.Help) return (o, null);
        // The combinations are checked once the loop has seen everything. Testing inside the loop
        // would refuse "--screenshot a.png --after-frames 5" at its first option. A count of 0 can
        // only mean that --after-frames was not given.
        if (o.ScreenshotPath != null && o.ScreenshotAfterFrames == 0) return Fail("--screenshot needs --after-frames N.");
        if (o.ScreenshotPath == null && o.ScreenshotAfterFrames > 0) return Fail("--after-frames needs --screenshot FILE.");
        if (o.Headless && o.ScreenshotPath != null) return Fail("--screenshot needs a window; it cannot be used with --headless.");
        if (o.Headless && o.Fullscreen) return Fail("--fullscreen cannot be used with --headless.");
        // Tests for null instead of 0, so "--difficulty 0" and "--car 0" count as race options
        // too.
        bool raceOption = o.PlayMode != null || o.Laps != null || o.ComputerCars != null || o.Difficulty != null || o.Car != null;
        // A replay supplies the scene to start, so a second scene name would compete with it.
        if (o.Replay != null && o.Scene != null) return Fail("--replay opens its own race scene; leave out --scene.");
        if (raceOption && !RaceStart.IsRaceScene(o.Scene)) return Fail("The race options need --scene Level0..Level5, OtherModes or ProvingGround.");
        // The two comparisons being equal means a contradiction. Mode 0 with OtherModes is true ==
        // true and mode 2 with Level1 is false == false, so both fail; mode 2 with OtherModes is
        // false == true and passes. ProvingGround counts as "not OtherModes", so it takes mode 0
        // only. Without --play-mode the check is skipped.
        if (o.PlayMode is int mode && (mode == 0) == (o.Scene == RaceStart.OtherModes))
            return Fail(mode == 0 ? "--play-mode 0 (race) needs a Level scene." : "--play-mode 1..3 needs --scene OtherModes.");
        // Without a window there is nothing to close, so a headless run must be given a frame
        // limit or a script that can end it.
        if (o.Headless && o.QuitAfterFrames == 0 && o.Script == null) return Fail("--headless needs --quit-after-frames N or --script.");
        return (o, null);
    }

    /// <summary>
    /// Leaves Options null, while success leaves Error null. Exactly one of the pair is therefore
    /// set, and callers can test Options alone.
    /// </summary>
    static (AppOptions?, string?) Fail(string message) => (null, message);

    /// <summary>
    /// Accepts 1 up to int.MaxValue, in digits only. Text that is null, not a number or too large
    /// for an int makes TryParse return false, and "0" parses but fails the second test.
    /// </summary>
    static bool TryCount(string? s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;

    /// <summary>Reads "1280x720" (also with a capital X).</summary>
    public static bool TryParseSize(string s, out int width, out int height)
    {
        // Out parameters need a value on each path, so both are set before the first early return.
        width = height = 0;
        int x = s.IndexOfAny(['x', 'X']);
        // x <= 0 covers a missing separator (-1) and a missing width ("x720"); the second test
        // covers a missing height ("1280x").
        if (x <= 0 || x == s.Length - 1) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        // For "1280x720" the separator is at 4, which gives the spans "1280" and "720". A second
        // separator stays in this span, so "12x34x5" fails here on "34x5".
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        // Both bounds are inclusive. When only this range test fails, the out values still hold
        // the parsed numbers, so callers must go by the result.
        return width is >= 320 and <= 16384 && height is >= 180 and <= 16384;
    }
}
