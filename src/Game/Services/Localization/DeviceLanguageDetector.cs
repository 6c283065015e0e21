using System.Globalization;

namespace Racing.Game.Services.Localization;

/// <summary>
/// Reads the device's language. The build runs with invariant globalization, so the UI culture is usually
/// empty; the locale variables of the environment then tell the language instead.
/// </summary>
public static class DeviceLanguageDetector
{
    static readonly Dictionary<string, DeviceLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = DeviceLanguage.Afrikaans,
        ["ar"] = DeviceLanguage.Arabic,
        ["eu"] = DeviceLanguage.Basque,
        ["be"] = DeviceLanguage.Belarusian,
        ["bg"] = DeviceLanguage.Bulgarian,
        ["ca"] = DeviceLanguage.Catalan,
        ["zh"] = DeviceLanguage.Chinese,
        ["cs"] = DeviceLanguage.Czech,
        ["da"] = DeviceLanguage.Danish,
        ["nl"] = DeviceLanguage.Dutch,
        ["en"] = DeviceLanguage.English,
        ["et"] = DeviceLanguage.Estonian,
        ["fo"] = DeviceLanguage.Faroese,
        ["fi"] = DeviceLanguage.Finnish,
        ["fr"] = DeviceLanguage.French,
        ["de"] = DeviceLanguage.German,
        ["el"] = DeviceLanguage.Greek,
        ["he"] = DeviceLanguage.Hebrew,
        ["iw"] = DeviceLanguage.Hebrew,
        ["hi"] = DeviceLanguage.Hindi,
        ["hu"] = DeviceLanguage.Hungarian,
        ["is"] = DeviceLanguage.Icelandic,
        ["id"] = DeviceLanguage.Indonesian,
        ["in"] = DeviceLanguage.Indonesian,
        ["it"] = DeviceLanguage.Italian,
        ["ja"] = DeviceLanguage.Japanese,
        ["ko"] = DeviceLanguage.Korean,
        ["lv"] = DeviceLanguage.Latvian,
        ["lt"] = DeviceLanguage.Lithuanian,
        ["ms"] = DeviceLanguage.Malay,
        ["no"] = DeviceLanguage.Norwegian,
        ["nb"] = DeviceLanguage.Norwegian,
        ["nn"] = DeviceLanguage.Norwegian,
        ["pl"] = DeviceLanguage.Polish,
        ["pt"] = DeviceLanguage.Portuguese,
        ["ro"] = DeviceLanguage.Romanian,
        ["ru"] = DeviceLanguage.Russian,
        ["sh"] = DeviceLanguage.SerboCroatian,
        ["sr"] = DeviceLanguage.SerboCroatian,
        ["hr"] = DeviceLanguage.SerboCroatian,
        ["bs"] = DeviceLanguage.SerboCroatian,
        ["sk"] = DeviceLanguage.Slovak,
        ["sl"] = DeviceLanguage.Slovenian,
        ["es"] = DeviceLanguage.Spanish,
        ["sv"] = DeviceLanguage.Swedish,
        ["th"] = DeviceLanguage.Thai,
        ["tr"] = DeviceLanguage.Turkish,
        ["uk"] = DeviceLanguage.Ukrainian,
        ["vi"] = DeviceLanguage.Vietnamese,
    };

    /// <summary>The device's language now: the UI culture, else LC_ALL, LC_MESSAGES, LANG.</summary>
    public static DeviceLanguage Read()
    {
        string name = CultureInfo.CurrentUICulture.Name;
        if (name.Length == 0)
        {
            foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(variable);
                if (!string.IsNullOrEmpty(value))
                {
                    name = value;
                    break;
                }
            }
        }
        return FromLocaleName(name);
    }

    /// <summary>
    /// Language of a culture or locale name such as "zh-CN", "zh_TW.UTF-8", "zh-Hant-HK" or "en_US".
    /// Chinese with a script or region tells simplified from traditional; plain "zh" stays Chinese.
    /// </summary>
    public static DeviceLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return DeviceLanguage.Unknown;
        // Drop the encoding and modifier of a POSIX locale: zh_CN.UTF-8@pinyin -> zh_CN.
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split(['-', '_'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !ByCode.TryGetValue(parts[0], out var language)) return DeviceLanguage.Unknown;
        if (language != DeviceLanguage.Chinese) return language;

        foreach (var part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS":
                case "CN":
                case "SG":
                case "MY":
                    return DeviceLanguage.ChineseSimplified;
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return DeviceLanguage.ChineseTraditional;
            }
        }
        return DeviceLanguage.Chinese;
    }
}
