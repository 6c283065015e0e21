/*
 * Loads the shipped dictionary files through the game's own parser and checks their contents, so a
 * bad translation file fails here and not on screen. Load parses one language with a
 * LocalizationManager and reads each text back by the keys found in the raw XML; the tests then
 * compare key sets, look for empty texts and try the formatted ones. The runtime is shared within
 * a test, and its log must stay free of warnings while files load.
 */
using System.Xml.Linq;
using Racing.Engine;
using Racing.Game.Services;

namespace Racing.Game.Tests.Localization;

/// <summary>The shipped dictionaries: both languages hold the same keys, and every key the code asks for.</summary>
[Collection("Game")]
public sealed class DictionaryFilesTests : IDisposable
{
    // Keys the game's code looks up; a missing one shows "<NoKey>..." on screen.
    static readonly string[] CodeKeys =
    [
        "Text.CarMenu.AVAILABLE", "Text.CarMenu.SELECT", "Text.CarMenu.PURCHASE", "Text.CarMenu.DC",
        "Text.CarMenu.FWD", "Text.CarMenu.RWD", "Text.CarMenu.AWD", "Text.CarMenu.WatchAD",
        "Text.CarMenu.RACE", "Text.CarMenu.FREEMODE", "Text.CarMenu.CHECKPOINTS", "Text.CarMenu.TRAFFICMODE",
        "Text.CarMenu.DAY", "Text.CarMenu.NIGHT", "Text.CarMenu.EASY", "Text.CarMenu.MEDIUM", "Text.CarMenu.HARD",
        "Text.CarMenu.MountainValley", "Text.CarMenu.ProspectCreek", "Text.CarMenu.SouthBeach",
        "Text.Level.GO", "Text.Level.LAP", "Text.Level.POS", "Text.Level.GAMEOVER", "Text.Level.PLAYAGAIN",
        "Text.Level.KMH", "Text.Level.MileH", "Text.Level.N", "Text.Level.R", "Text.Level.GEAR",
    ];

    // Keys whose empty display text would be intended; none so far.
    static readonly HashSet<string> MayBeEmpty = [];

    readonly Runtime _runtime = LocalizationKit.NewRuntime();

    public DictionaryFilesTests() => GameStatics.ResetAll();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Returns each key of the file with the text the manager gives for it, so the tests see what
    /// the game would show and not the raw attribute.
    /// </summary>
    Dictionary<string, string> Load(Language language)
    {
        var manager = LocalizationKit.NewManager(_runtime, language);
        var text = File.ReadAllText(LocalizationKit.DictionaryFile(language));
        // On failure the whole log becomes the assertion message, which is where the parser's
        // reason would be found.
        Assert.True(manager.ParseDictionary(text, null), string.Join("\n", _runtime.Log.Messages));
        Assert.Empty(LocalizationKit.Messages(_runtime, LogLevel.Warning));

        // Keys are compared ordinally because the manager's lookups are case-sensitive.
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var element in XDocument.Parse(text).Root!.Elements("Dictionary").Elements("String"))
        {
            var key = (string)element.Attribute("Key")!;
            entries[key] = manager.GetString(key);
        }
        // Equal counts show that the manager stored one entry for each distinct key in the XML,
        // neither dropping nor adding any.
        Assert.Equal(manager.DictionaryCount, entries.Count);
        return entries;
    }

    [Fact]
    public void Both_languages_hold_the_same_keys_and_every_key_the_code_uses()
    {
        var chinese = Load(Language.ChineseSimplified);
        var english = Load(Language.English);

        // Except works one way only, so both directions are needed to prove the sets equal.
        Assert.Empty(chinese.Keys.Except(english.Keys));
        Assert.Empty(english.Keys.Except(chinese.Keys));

        // Car name keys are numbered from 0, so this gives Text.Car.Name0 to Text.Car.Name14.
        var carNames = Enumerable.Range(0, 15).Select(n => "Text.Car.Name" + n);
        // Checking the Chinese keys is enough, as the two sets were just shown to be equal.
        foreach (var key in CodeKeys.Concat(carNames))
            Assert.True(chinese.ContainsKey(key), key);

        foreach (var (key, value) in chinese.Concat(english))
            Assert.True(value.Length > 0 || MayBeEmpty.Contains(key), $"{key} is empty");

        // One known text guards against a file that has the right keys but was decoded wrongly.
        Assert.Equal("已拥有", chinese["Text.CarMenu.AVAILABLE"]);
    }

    [Theory]
    [InlineData(Language.ChineseSimplified)]
    [InlineData(Language.English)]
    public void Each_file_is_one_dictionary_of_its_own_language(Language language)
    {
        var root = XDocument.Load(LocalizationKit.DictionaryFile(language)).Root!;
        Assert.Equal("Dictionaries", root.Name.LocalName);
        var dictionary = Assert.Single(root.Elements());
        Assert.Equal("Dictionary", dictionary.Name.LocalName);
        Assert.Equal(language.ToString(), (string?)dictionary.Attribute("Language"));
    }

    [Theory]
    [InlineData(Language.ChineseSimplified)]
    [InlineData(Language.English)]
    public void Texts_that_screens_tell_apart_or_format_are_usable(Language language)
    {
        var texts = Load(language);

        // The set-up menu recovers the track from the name it shows, and the car names tell cars apart.
        Assert.Equal(3, new[] { "MountainValley", "ProspectCreek", "SouthBeach" }
            .Select(k => texts["Text.CarMenu." + k]).Distinct().Count());
        Assert.Equal(15, Enumerable.Range(0, 15).Select(n => texts["Text.Car.Name" + n]).Distinct().Count());
        Assert.Equal(4, new[] { "RACE", "FREEMODE", "CHECKPOINTS", "TRAFFICMODE" }
            .Select(k => texts["Text.CarMenu." + k]).Distinct().Count());

        // The gift tip takes the count and the goal; the video overlay takes the seconds left.
        var manager = LocalizationKit.NewManager(_runtime, language);
        // A second manager is needed because Load returns only plain texts, and formatting goes
        // through GetString with arguments.
        manager.ParseDictionary(File.ReadAllText(LocalizationKit.DictionaryFile(language)), null);
        // The arguments are a number and a string; the stored format must put a slash between them
        // to give "2/3".
        var tip = manager.GetString("Text.CarMenu.WatchAD", 2, "3");
        Assert.Contains("2/3", tip);
        Assert.DoesNotContain("<Error>", manager.GetString("Text.Ad.Remaining", 5));

        // Picture keys name files of the language's picture folder.
        foreach (var (key, value) in texts.Where(t => t.Key.StartsWith("Sprite.", StringComparison.Ordinal)))
            Assert.Matches("^[a-z0-9_]+$", value);
    }
}
