/*
 * Supplies the localization tests with runtimes, managers, dictionary XML and log filters, and
 * with a complete services object. LocalizationKit builds a lone manager that has no start-up of
 * its own, for tests of parsing and lookup. ServicesFixture registers scenes and texts first, then
 * builds the components in one batch and runs a frame, so a test receives services that have
 * already started. Whoever creates a runtime or fixture must dispose it.
 */
using System.Security;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Localization;
using Racing.Game.Services.Platform;

namespace Racing.Game.Tests.Localization;

/// <summary>Small builders shared by the localization tests.</summary>
static class LocalizationKit
{
    /// <summary>
    /// Resource paths carry no file extension, unlike DictionaryFile, which gives the path on disk.
    /// </summary>
    public const string ChineseDictionaryPath = "Localization/ChineseSimplified/Dictionaries/Default";
    public const string EnglishDictionaryPath = "Localization/English/Dictionaries/Default";

    /// <summary>The game's Resources folder as copied beside the tests.</summary>
    public static string ContentResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string DictionaryFile(Language language) =>
        Path.Combine(ContentResources, "Localization", language.ToString(), "Dictionaries", "Default.xml");

    /// <summary>
    /// With no resources root the game's files are not found, so only texts and pictures registered
    /// by the test are available.
    /// </summary>
    public static Runtime NewRuntime(string? resourcesRoot = null) =>
        new(new RuntimeOptions { Log = new Log(writeToConsole: false), ResourcesRoot = resourcesRoot });

    /// <summary>A manager on an object of its own, with the XML parser installed, outside any services object.</summary>
    public static LocalizationManager NewManager(Runtime runtime, Language language = Language.ChineseSimplified,
        Func<DeviceLanguage>? device = null)
    {
        var manager = runtime.CreateObject("Localization").AddComponent<LocalizationManager>();
        // Without a device function the helper reads the real device; tests that depend on the
        // device language pass their own.
        manager.SetLocalizationHelper(device == null ? new XmlLocalizationHelper() : new XmlLocalizationHelper(device));
        manager.Language = language;
        return manager;
    }

    public static string Document(params string[] dictionaries) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?><Dictionaries>" + string.Concat(dictionaries) + "</Dictionaries>";

    /// <summary>
    /// Keys and values are escaped, so a text such as "&lt;NoKey&gt;looks missing" survives as an
    /// attribute value. The language name is written as given.
    /// </summary>
    public static string Dictionary(string language, params (string Key, string Value)[] entries) =>
        $"<Dictionary Language=\"{language}\">"
        + string.Concat(entries.Select(e => $"<String Key=\"{SecurityElement.Escape(e.Key)}\" Value=\"{SecurityElement.Escape(e.Value)}\" />"))
        + "</Dictionary>";

    public static List<string> Messages(Runtime runtime, LogLevel level) =>
        runtime.Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();
}

/// <summary>
/// A services object built the way the boot scene builds it, started by one frame. Dictionaries given
/// here are served in place of the game's files.
/// </summary>
sealed class ServicesFixture : IDisposable
{
    public ServicesFixture(bool withBase = true, bool saveLanguage = false, string? resourcesRoot = null,
        IReadOnlyDictionary<string, string>? dictionaries = null, Action<Runtime>? beforeStart = null)
    {
        Runtime = LocalizationKit.NewRuntime(resourcesRoot);
        Host = new HeadlessHost(Runtime);
        // The language change test expects build index 1 to be active afterwards, so keep both
        // scenes and their order.
        Runtime.Scenes.Register("Boot", _ => { });
        Runtime.Scenes.Register("Notice", _ => { });
        // Texts and the beforeStart hook must come before the build, since start-up already loads
        // the dictionary.
        foreach (var (path, text) in dictionaries ?? new Dictionary<string, string>())
            Runtime.Resources.RegisterText(path, text);
        beforeStart?.Invoke(Runtime);

        Runtime.BeginBuild();
        Hubworks = Runtime.CreateObject("Hubworks");
        // Leaving this component out makes start-up stop with an error, which some tests rely on.
        if (withBase) Hubworks.AddComponent<BaseComponent>();
        Hubworks.AddComponent<EventComponent>();
        Hubworks.AddComponent<AdComponent>();
        Localization = Hubworks.AddComponent<LocalizationComponent>();
        // Set inside the build, before the first frame, so that start-up sees the test's choice.
        Localization.m_SaveLanguage = saveLanguage;
        Settings = Hubworks.AddComponent<SettingComponent>();
        Hubworks.AddComponent<AntiaddictionComponent>();
        Runtime.DontDestroyOnLoad(Hubworks);
        Runtime.EndBuild();

        // Start-up has finished after this frame, so tests can assert on the language and the log
        // as soon as the constructor returns.
        Host.RunFrame();
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public GameObject Hubworks { get; }
    public LocalizationComponent Localization { get; }
    public SettingComponent Settings { get; }

    public List<string> Messages(LogLevel level) => LocalizationKit.Messages(Runtime, level);

    public void Dispose() => Runtime.Dispose();
}
