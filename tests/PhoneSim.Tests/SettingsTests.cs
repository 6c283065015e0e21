/*
 * Checks how PhoneSimSettings.Parse builds settings from defaults, an optional JSON file and
 * command-line options, in rising order of priority. Parse returns the settings and the arguments
 * it did not take, and reports bad input as warnings in the log it is given. The tables list
 * inputs with the expected settings and warning count, and the theories compare all of these.
 * Tests that need a file write it in a temporary folder made for that test.
 */
using Racing.Engine;

namespace Racing.PhoneSim.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The defaults. Expected results are written as changes to this value and compared by content.
    /// </summary>
    static readonly PhoneSimSettings D = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own empty folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("phonesim-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Rows hold the arguments, the expected settings, the arguments passed on and the number of
    /// warnings. When an option is repeated the last one wins, so language 2 then 0 gives 0. An
    /// option followed by another option has no value: "--phone-app-type --headless" gives one
    /// warning and still passes "--headless" on.
    /// </summary>
    public static TheoryData<string[], PhoneSimSettings, string[], int> CommandLines => new()
    {
        { [], D, [], 0 },
        { ["--phone-video-seconds", "8", "--headless"], D with { VideoSeconds = 8 }, ["--headless"], 0 },
        { ["--phone-video-seconds=2.5"], D with { VideoSeconds = 2.5f }, [], 0 },
        { ["--phone-interstitial-seconds", "1"], D with { InterstitialSeconds = 1 }, [], 0 },
        { ["--phone-app-type", "-1"], D with { AppType = -1 }, [], 0 },
        { ["--data-dir", "x", "--phone-language", "0", "--phone-allow-quit", "1", "bench"],
            D with { AppLanguage = 0, AllowQuit = 1 }, ["--data-dir", "x", "bench"], 0 },
        { ["--phone-language", "2", "--phone-language", "0"], D with { AppLanguage = 0 }, [], 0 },
        { ["--phone-auto-watch", "--headless"], D with { AutoWatch = true }, ["--headless"], 0 },
        { ["--phone-auto-watch=false"], D, [], 0 },
        // bad values: a warning each, the value stays as it was
        { ["--phone-video-seconds", "abc"], D, [], 1 },
        { ["--phone-video-seconds", "0"], D, [], 1 },
        { ["--phone-video-seconds", "-3"], D, [], 1 },
        { ["--phone-video-seconds", "NaN"], D, [], 1 },
        { ["--phone-video-seconds", "1e9"], D, [], 1 },
        { ["--phone-video-seconds", "5,5"], D, [], 1 },
        { ["--phone-language", "5"], D, [], 1 },
        { ["--phone-app-type", "1.5"], D, [], 1 },
        { ["--phone-allow-quit", ""], D, [], 1 },
        { ["--phone-auto-watch=maybe"], D, [], 1 },
        { ["--phone-app-type"], D, [], 1 },
        { ["--phone-app-type", "--headless"], D, ["--headless"], 1 },
        { ["--phone-video-seconds", "x", "--phone-language", "2"], D with { AppLanguage = 2 }, [], 1 },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Command_line_options_are_taken_and_the_rest_passed_on(string[] args, PhoneSimSettings expected, string[] rest, int warnings)
    {
        var log = new Log(writeToConsole: false);
        // The null path means that no file takes part, so the result comes from the defaults and
        // the arguments alone.
        var (settings, remaining) = PhoneSimSettings.Parse(args, null, log);
        Assert.Equal(expected, settings);
        Assert.Equal(rest, remaining);
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Rows hold the file's text, the expected settings and the number of warnings. Names match in
    /// any letter case, and comments and trailing commas are accepted. Bad values are judged one by
    /// one: "5" as text and language 7 give two warnings, while AppType 3 beside them is kept. An
    /// unknown name also warns, and text that is cut short or is not an object gives the defaults
    /// with a single warning.
    /// </summary>
    public static TheoryData<string, PhoneSimSettings, int> Files => new()
    {
        { """{ "VideoSeconds": 2, "InterstitialSeconds": 4.5, "AppType": -1, "AppLanguage": 2, "AllowQuit": 1, "AutoWatch": true }""",
            new PhoneSimSettings { VideoSeconds = 2, InterstitialSeconds = 4.5f, AppType = -1, AppLanguage = 2, AllowQuit = 1, AutoWatch = true }, 0 },
        { """{ "videoSeconds": 3, /* hand-edited */ "appLanguage": 0, }""", D with { VideoSeconds = 3, AppLanguage = 0 }, 0 },
        { """{ "VideoSeconds": "5", "AppLanguage": 7, "AppType": 3 }""", D with { AppType = 3 }, 2 },
        { """{ "AutoWatch": 1, "AllowQuit": 1.5, "Colour": "red" }""", D, 3 },
        { """{ "VideoSeconds": 2 """, D, 1 },
        { """[1, 2]""", D, 1 },
        { "", D, 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_settings_file_is_read_and_its_bad_values_are_warned_about(string json, PhoneSimSettings expected, int warnings)
    {
        string path = Path.Combine(_dir, PhoneSimSettings.FileName);
        File.WriteAllText(path, json);
        var log = new Log(writeToConsole: false);
        // The unrelated option must come through untouched when a file is read as well, even a
        // broken one.
        var (settings, rest) = PhoneSimSettings.Parse(["--headless"], path, log);
        Assert.Equal(expected, settings);
        Assert.Equal(["--headless"], rest);
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_command_line_wins_over_the_file_and_a_missing_file_is_no_fault()
    {
        string path = Path.Combine(_dir, PhoneSimSettings.FileName);
        var log = new Log(writeToConsole: false);
        // The folder is still empty here, so the path names no file: the defaults come back and
        // nothing is logged at any level.
        Assert.Equal(D, PhoneSimSettings.Parse([], path, log).Settings);
        Assert.Empty(log.Entries);

        File.WriteAllText(path, """{ "VideoSeconds": 2, "AppType": 4 }""");
        // VideoSeconds is 2 in the file and 9 on the command line, so 9 is used.
        var (settings, _) = PhoneSimSettings.Parse(["--phone-video-seconds", "9", "--phone-app-type", "bad"], path, log);
        Assert.Equal(D with { VideoSeconds = 9, AppType = 4 }, settings); // a bad option leaves the file's value
    }
}
