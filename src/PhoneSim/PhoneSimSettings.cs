using System.Globalization;
using System.Text.Json;
using Racing.Engine;

namespace Racing.PhoneSim;

/// <summary>
/// How the desktop phone side behaves: video and advert lengths and the answers a phone would give.
/// Read from an optional JSON file and from command-line options; a bad value is logged and ignored.
/// </summary>
public sealed record PhoneSimSettings
{
    /// <summary>Name of the optional settings file in the data folder.</summary>
    public const string FileName = "phonesim.json";

    /// <summary>
    /// Longest video or advert accepted, 600 itself included.
    /// </summary>
    public const float MaxSeconds = 600;

    /// <summary>Real seconds a rewarded video runs before it pays.</summary>
    public float VideoSeconds { get; init; } = 5;

    /// <summary>Real seconds an interstitial advert stays up unless closed.</summary>
    public float InterstitialSeconds { get; init; } = 3;

    /// <summary>Answer of "GetAppType": -1 overseas app, 0 free app, other values other app types.</summary>
    public int AppType { get; init; }

    /// <summary>
    /// Answer of "GetAppLanguage": 0 unspecified, 1 Simplified Chinese, 2 English. Unset, the phone answers
    /// the language the app shows, as a phone does (<see cref="PhoneSimulator.AppShownLanguage"/>).
    /// </summary>
    public int? AppLanguage { get; init; }

    /// <summary>Answer of "AllowLudraQuit": 0 lets the app quit by itself.</summary>
    public int AllowQuit { get; init; }

    /// <summary>Videos finish by themselves in the frame after the request (scripted runs).</summary>
    public bool AutoWatch { get; init; }

    /// <summary>
    /// Settings from the file (when it exists) and then the command line, which wins. Returns the
    /// arguments that are not phone options, in their order, for the rest of the app.
    /// </summary>
    public static (PhoneSimSettings Settings, string[] RemainingArgs) Parse(string[] args, string? settingsFilePath, Log log)
    {
        var settings = new PhoneSimSettings();
        // A null or empty path skips the file. It is read before the arguments so that they can
        // override it.
        if (!string.IsNullOrEmpty(settingsFilePath)) settings = ReadFile(settings, settingsFilePath, log);

        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            // Only arguments starting with --phone- are split, and at their first '='.
            // "--phone-video-seconds=8" gives the name and "8", while another program's "--size=3"
            // stays whole.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--phone-", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (name == "--phone-auto-watch")
            {
                // The bare flag means true and never takes the following argument as its value;
                // only the '=' form can switch it off.
                if (value == null) settings = settings with { AutoWatch = true };
                else if (bool.TryParse(value, out bool on)) settings = settings with { AutoWatch = on };
                else log.Warning($"Phone settings: {name} takes true or false, not '{value}'; ignored.");
                continue;
            }

            if (!IsValueOption(name))
            {
                // Adds the untouched argument, not the split name, so an unknown --phone- option
                // reaches the rest of the app with its value.
                rest.Add(arg);
                continue;
            }
            if (value == null)
            {
                // "--phone-app-type --headless" lacks its value: leave the next option alone.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    log.Warning($"Phone settings: {name} needs a value; ignored.");
                    continue;
                }
                // Moves past the value so that the loop does not meet it again. Only a double dash
                // marks an option, so "--phone-app-type -1" takes -1 as its value.
                value = args[++i];
            }
            settings = Apply(settings, name, value, log);
        }
        return (settings, rest.ToArray());
    }

    /// <summary>
    /// Has to name the same options as the cases in Apply. One listed only here would be swallowed
    /// without a warning, and one only there would be passed on as not a phone option.
    /// </summary>
    static bool IsValueOption(string name) => name is "--phone-video-seconds" or "--phone-interstitial-seconds"
        or "--phone-app-type" or "--phone-language" or "--phone-allow-quit";

    /// <summary>
    /// Returns a changed copy, or the same record for a bad value. When an option is repeated, the
    /// last good value wins.
    /// </summary>
    static PhoneSimSettings Apply(PhoneSimSettings s, string option, string value, Log log)
    {
        switch (option)
        {
            case "--phone-video-seconds":
                return TryParseSeconds(value, out float video) ? s with { VideoSeconds = video } : Bad(s, option, value, log);
            case "--phone-interstitial-seconds":
                return TryParseSeconds(value, out float advert) ? s with { InterstitialSeconds = advert } : Bad(s, option, value, log);
            case "--phone-app-type":
                return TryParseInt(value, out int type) ? s with { AppType = type } : Bad(s, option, value, log);
            case "--phone-language":
                // The range is tested after the parse succeeds, so both "x" and "3" end in the
                // same warning and keep the earlier language.
                return TryParseInt(value, out int lang) && IsLanguage(lang) ? s with { AppLanguage = lang } : Bad(s, option, value, log);
            case "--phone-allow-quit":
                return TryParseInt(value, out int quit) ? s with { AllowQuit = quit } : Bad(s, option, value, log);
            default:
                return s;
        }
    }

    /// <summary>
    /// Returns the record unchanged so that callers can use it as the failing branch of one
    /// expression.
    /// </summary>
    static PhoneSimSettings Bad(PhoneSimSettings s, string what, string value, Log log)
    {
        log.Warning($"Phone settings: bad value '{value}' for {what}; ignored.");
        return s;
    }

    /// <summary>
    /// Parses with the invariant culture, so "2.5" reads the same on every machine and "2,5" is
    /// refused.
    /// </summary>
    static bool TryParseSeconds(string text, out float seconds)
    {
        seconds = 0;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return false;
        return AcceptSeconds(d, out seconds);
    }

    /// <summary>
    /// Shared by the file and the command line. Zero, negative numbers, NaN and infinity are
    /// refused; 600 passes and 600.5 does not. The out value is set even on refusal, so use it only
    /// when the result is true.
    /// </summary>
    static bool AcceptSeconds(double d, out float seconds)
    {
        seconds = (float)d;
        return double.IsFinite(d) && d > 0 && d <= MaxSeconds;
    }

    /// <summary>
    /// Permits a leading sign and nothing else besides digits: "-1" passes, while " 1" and "1.0"
    /// fail.
    /// </summary>
    static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static bool IsLanguage(int value) => value is >= 0 and <= 2;

    static PhoneSimSettings ReadFile(PhoneSimSettings s, string path, Log log)
    {
        // The file is optional, so its absence is not logged.
        if (!File.Exists(path)) return s;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Malformed JSON and failed reads end here with the settings passed in; exceptions of
            // other types go on to the caller.
            log.Warning($"Phone settings: {Path.GetFileName(path)} could not be read ({e.Message}); using the defaults.");
            return s;
        }
        // The properties read their values from the document, so they are applied before it is
        // disposed; the record keeps only plain numbers and flags.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Phone settings: {Path.GetFileName(path)} does not hold an object; using the defaults.");
                return s;
            }
            // Keys are applied in file order and one at a time: a bad one does not stop the rest,
            // and a repeated one overrides the earlier.
            foreach (var p in doc.RootElement.EnumerateObject())
                s = ApplyJson(s, p, log);
        }
        return s;
    }

    static PhoneSimSettings ApplyJson(PhoneSimSettings s, JsonProperty p, Log log)
    {
        var v = p.Value;
        // Lowercasing makes "VideoSeconds" and "videoSeconds" the same key, so the case labels
        // must be written in lower case.
        switch (p.Name.ToLowerInvariant())
        {
            case "videoseconds":
                // The kind is tested first because TryGetDouble throws on a value that is not a
                // number. A quoted "5" is therefore logged and refused, not converted.
                return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double video) && AcceptSeconds(video, out float vs)
                    ? s with { VideoSeconds = vs } : Bad(s, p.Name, v.GetRawText(), log);
            case "interstitialseconds":
                return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double advert) && AcceptSeconds(advert, out float ads)
                    ? s with { InterstitialSeconds = ads } : Bad(s, p.Name, v.GetRawText(), log);
            case "apptype":
                // TryGetInt32 returns false for a fraction such as 1.5 or a number beyond the int
                // range, which leads to the warning.
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int type)
                    ? s with { AppType = type } : Bad(s, p.Name, v.GetRawText(), log);
            case "applanguage":
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int lang) && IsLanguage(lang)
                    ? s with { AppLanguage = lang } : Bad(s, p.Name, v.GetRawText(), log);
            case "allowquit":
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int quit)
                    ? s with { AllowQuit = quit } : Bad(s, p.Name, v.GetRawText(), log);
            case "autowatch":
                // Only the JSON literals true and false count; 1 or "true" in quotes is refused,
                // and GetBoolean would throw on them.
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? s with { AutoWatch = v.GetBoolean() } : Bad(s, p.Name, v.GetRawText(), log);
            default:
                log.Warning($"Phone settings: unknown key '{p.Name}' in {FileName}; ignored.");
                return s;
        }
    }
}
