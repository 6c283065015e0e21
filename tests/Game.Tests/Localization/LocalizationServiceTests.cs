/*
 * Runs the localization service inside a started services object and checks what it logs, which
 * language it ends up with and what the screens then show. LocalizationServiceTests follows
 * start-up, its failures and the ways of choosing a language; LocalizedPanelTests builds panels
 * and picture lists on top of started services. Static state is reset before each fixture, because
 * the static lookups in Helper and GameEntry reach the services through it. The log texts are
 * compared literally, so rewording a message in the game breaks these tests.
 */
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Services;
using Racing.Game.Services.Events;
using Racing.Game.Services.Localization;
using static Racing.Game.Tests.Localization.LocalizationKit;

namespace Racing.Game.Tests.Localization;

/// <summary>The service on a real services object: start-up, failures, language switching.</summary>
[Collection("Game")]
public sealed class LocalizationServiceTests
{
    const string AdInitLine = "白包：True";
    const string ChineseLoaded = "解析语言配置Localization/ChineseSimplified/Dictionaries/Default成功.";

    /// <summary>
    /// The expected order of start-up. The bridge line stands in it twice, once before the language
    /// is set and again after the dictionary has loaded.
    /// </summary>
    static readonly string[] StartUpLines =
    [
        "!Editor模式，初始化AD模块：Unspecified", AdInitLine,
        "!Editor模式，设置语言为：ChineseSimplified",
        "当前设置的语言是：ChineseSimplified",
        ChineseLoaded, AdInitLine,
    ];

    /// <summary>
    /// The reset has to come before a fixture is made, as the fixture's first frame fills the
    /// static state again.
    /// </summary>
    public LocalizationServiceTests() => GameStatics.ResetAll();

    [Fact]
    public void Start_up_sets_Chinese_loads_the_dictionary_and_initialises_the_bridge_twice()
    {
        using var services = new ServicesFixture(resourcesRoot: ContentResources);

        // Unrelated lines are dropped but repeats are kept, so a listed line logged once too
        // often, or in another order, fails the comparison.
        var lines = services.Runtime.Log.Messages.Where(m => StartUpLines.Contains(m)).ToArray();
        Assert.Equal(StartUpLines, lines);
        Assert.Same(services.Localization, GameEntry.Localization);
        Assert.Equal(Language.ChineseSimplified, services.Localization.Language);
        // A rough lower bound that shows the real file was loaded, without tying the test to its
        // exact size.
        Assert.True(services.Localization.DictionaryCount > 100);
        Assert.Equal("已拥有", Helper.GetString("Text.CarMenu.AVAILABLE"));
        Assert.Empty(services.Messages(LogLevel.Error));

        // The load request was handed back to the pool, cleared.
        Assert.Equal(1, ReferencePool.GetUnusedCount(typeof(LoadDictionaryInfo)));
    }

    [Fact]
    public void Without_the_base_component_nothing_starts()
    {
        // The resources are present, so the missing component is the only reason for nothing being
        // loaded.
        using var services = new ServicesFixture(withBase: false, resourcesRoot: ContentResources);

        Assert.Equal(["Base component is invalid."], services.Messages(LogLevel.Error));
        // The language messages of start-up contain this word, so its absence shows that start-up
        // stopped before reaching them.
        Assert.DoesNotContain(services.Runtime.Log.Messages, m => m.Contains("语言") || m == AdInitLine);
        Assert.Equal(Language.Unspecified, services.Localization.Language);
        Assert.Equal(0, services.Localization.DictionaryCount);
        Assert.Equal("<NoKey>Text.CarMenu.AVAILABLE", Helper.GetString("Text.CarMenu.AVAILABLE"));
    }

    [Fact]
    public void A_missing_dictionary_is_an_error_and_every_text_shows_its_key()
    {
        // With neither a resources root nor registered texts, the lookup of the dictionary finds
        // nothing.
        using var services = new ServicesFixture(resourcesRoot: null);

        Assert.Equal(["没有语言配置：Localization/ChineseSimplified/Dictionaries/Default"], services.Messages(LogLevel.Error));
        Assert.DoesNotContain(ChineseLoaded, services.Runtime.Log.Messages);
        // The second bridge start does not depend on the dictionary: it happens even though
        // loading failed.
        Assert.Equal(2, services.Runtime.Log.Messages.Count(m => m == AdInitLine));
        Assert.Equal("<NoKey>Text.CarMenu.SELECT", Helper.GetString("Text.CarMenu.SELECT"));
    }

    [Fact]
    public void Dictionary_names_must_not_be_empty()
    {
        using var services = new ServicesFixture(resourcesRoot: ContentResources);
        int count = services.Localization.DictionaryCount;
        services.Runtime.Log.Clear();

        // Both overloads refuse an empty name, even when a valid path is given, but they report it
        // at different levels: one warning and one error in all.
        services.Localization.LoadDictionary("");
        services.Localization.LoadDictionary("", ChineseDictionaryPath);

        Assert.Equal(["Dictionary name is invalid."], services.Messages(LogLevel.Warning));
        Assert.Equal(["Dictionary name is invalid."], services.Messages(LogLevel.Error));
        // The entries loaded at start-up survive the refused calls.
        Assert.Equal(count, services.Localization.DictionaryCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_language_reloads_the_dictionary_and_rebuilds_from_the_first_scene(bool save)
    {
        using var services = new ServicesFixture(saveLanguage: save, resourcesRoot: ContentResources);
        // Start-up logged similar lines, so the log is emptied to make sure those found below come
        // from the change.
        services.Runtime.Log.Clear();

        services.Localization.ChangeLanguage(Language.English);
        // The scene is checked only after a frame has run, which gives the requested change the
        // chance to take place.
        services.Host.RunFrame();

        Assert.Equal(Language.English, services.Localization.Language);
        Assert.Equal("Owned", Helper.GetString("Text.CarMenu.AVAILABLE"));
        Assert.Contains("当前设置的语言是：English", services.Runtime.Log.Messages);
        Assert.Contains("解析语言配置Localization/English/Dictionaries/Default成功.", services.Runtime.Log.Messages);
        Assert.Equal(1, services.Runtime.Scenes.ActiveScene.BuildIndex);
        // With saving on, English is stored as 2, the same number that selects English in the
        // player choice test. With saving off nothing is written, so the default of -1 comes back.
        Assert.Equal(save ? 2 : -1, services.Settings.GetInt("App_Language5", -1));
    }

    [Fact]
    public void Changing_language_needs_the_base_component()
    {
        using var services = new ServicesFixture(withBase: false, resourcesRoot: ContentResources);
        services.Runtime.Log.Clear();

        services.Localization.ChangeLanguage(Language.English);

        Assert.Equal(["Base component is invalid."], services.Messages(LogLevel.Error));
        // The refused change leaves the language as it was, which is Unspecified because start-up
        // never set one.
        Assert.Equal(Language.Unspecified, services.Localization.Language);
    }

    /// <summary>
    /// The stored choice wins over the device in the middle two rows, where the two disagree. In
    /// the outer rows the number names no usable language, and the device's language is mapped
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(7, DeviceLanguage.Chinese, Language.ChineseSimplified)]    // not a language: the device's
    [InlineData(2, DeviceLanguage.Chinese, Language.English)]
    [InlineData(1, DeviceLanguage.English, Language.ChineseSimplified)]
    [InlineData(0, DeviceLanguage.ChineseTraditional, Language.English)]   // none stored: the device's
    public void The_player_choice_or_else_the_device_language(int stored, DeviceLanguage device, Language expected)
    {
        using var services = new ServicesFixture(resourcesRoot: ContentResources);
        // Replaces the helper installed at start-up, so the device language comes from the test's
        // row and not from the machine.
        services.Localization.SetLocalizationHelper(new XmlLocalizationHelper(() => device));
        services.Settings.SetInt("App_Language5", stored);
        int count = services.Localization.DictionaryCount;

        services.Localization.SetLanguagePlayerSelected();

        Assert.Equal(expected, services.Localization.Language);
        // The log keeps the stored number as it is, even an unusable 7, beside the language that
        // was chosen.
        Assert.Contains($"根据玩家选择配置语言,语言序号：{stored}，语言种类：{expected}", services.Runtime.Log.Messages);
        // Choosing a language only sets it: the dictionary is not reloaded, so the entry count
        // stays the same.
        Assert.Equal(count, services.Localization.DictionaryCount);
    }

    /// <summary>
    /// A configured language is used as it stands. Unspecified defers to the device, where
    /// traditional Chinese maps to English.
    /// </summary>
    [Theory]
    [InlineData(Language.English, DeviceLanguage.Chinese, Language.English)]
    [InlineData(Language.Unspecified, DeviceLanguage.Chinese, Language.ChineseSimplified)]
    [InlineData(Language.Unspecified, DeviceLanguage.ChineseTraditional, Language.English)]
    public void The_configured_language_or_else_the_device_language(Language configured, DeviceLanguage device, Language expected)
    {
        using var services = new ServicesFixture(resourcesRoot: ContentResources);
        services.Localization.SetLocalizationHelper(new XmlLocalizationHelper(() => device));
        var baseComponent = services.Hubworks.GetComponent<BaseComponent>()!;
        baseComponent.EditorLanguage = configured;

        // Called by hand, since start-up has already run and the configured language was changed
        // after it.
        services.Localization.SetLanguageSystem(baseComponent);

        Assert.Equal(expected, services.Localization.Language);
        Assert.Contains("系统默认配置语言", services.Runtime.Log.Messages);
    }

    [Fact]
    public void The_device_language_needs_a_parser()
    {
        // Without the base component start-up never installs a helper, so there is nothing that
        // could read the device.
        using var services = new ServicesFixture(withBase: false);
        services.Runtime.Log.Clear();

        Assert.Equal(Language.Unspecified, services.Localization.SystemLanguage);
        Assert.Equal(["You must set localization helper first."], services.Messages(LogLevel.Error));
    }
}

/// <summary>Panels and picture lists translate themselves once, when they wake.</summary>
[Collection("Game")]
public sealed class LocalizedPanelTests : IDisposable
{
    readonly ServicesFixture _services;
    readonly Texture _lock = new("lock", 4, 4);

    public LocalizedPanelTests()
    {
        GameStatics.ResetAll();
        // The dictionary is registered under the Chinese path because start-up selects Chinese.
        // Sprite.Gone names a picture that is deliberately not registered, while Sprite.Lock has
        // one in the language's picture folder.
        _services = new ServicesFixture(
            dictionaries: new Dictionary<string, string>
            {
                [ChineseDictionaryPath] = Document(Dictionary("ChineseSimplified",
                    ("Text.Level.GAMEOVER", "比赛结束|获得金币"),
                    ("Text.Level.GO", "出发！"),
                    ("Sprite.Lock", "icon_lock"),
                    ("Sprite.Gone", "icon_gone"))),
            },
            beforeStart: runtime => runtime.Resources.RegisterPicture("UiSprite/ChineseSimplified/icon_lock", () => _lock));
    }

    public void Dispose() => _services.Dispose();

    static Text AddText(GameObject parent, string name, string content)
    {
        var go = parent.CreateChild(name);
        return go.AddComponent<Text>(t => t.Content = content);
    }

    [Fact]
    public void A_panel_translates_its_texts_hidden_ones_included_and_breaks_lines_at_bars()
    {
        var runtime = _services.Runtime;
        runtime.BeginBuild();
        var panel = runtime.CreateObject("FinishPanel");
        var result = AddText(panel, "Result", "Text.Level.GAMEOVER");
        var hiddenGroup = panel.CreateChild("Hidden");
        var hidden = AddText(hiddenGroup, "Go", "Text.Level.GO");
        // The group is switched off before the panel component is added, so its text is already
        // hidden when the panel translates.
        hiddenGroup.SetActive(false);
        var empty = AddText(panel, "Empty", "");
        var notKey = AddText(panel, "Label", "比分");
        var outside = AddText(runtime.CreateObject("Other"), "Text", "Text.Level.GO");
        panel.AddComponent<UILanguage>();
        runtime.EndBuild();
        // Several frames show that translation happens once: a second pass would look up the
        // translated text as a key and turn "出发！" into "<NoKey>出发！".
        _services.Host.RunFrames(3);

        Assert.Equal("比赛结束\n获得金币", result.Content);
        Assert.Equal("出发！", hidden.Content);
        Assert.Equal("", empty.Content);
        // Text that is not a key is looked up all the same and gets the marker, so fixed labels do
        // not belong under a translated panel.
        Assert.Equal("<NoKey>比分", notKey.Content);
        // Only texts below the panel's own object are translated; this one hangs under another
        // root.
        Assert.Equal("Text.Level.GO", outside.Content);
        // The bar becomes a line break only in the panel's text, and the dictionary entry keeps
        // it.
        Assert.Equal("比赛结束|获得金币", Helper.GetString("Text.Level.GAMEOVER"));
        // The empty text was skipped, as looking up an empty key would have logged this error.
        Assert.DoesNotContain("Key is invalid.", runtime.Log.Messages);
    }

    [Fact]
    public void A_picture_list_shows_each_picture_of_the_current_language_and_none_when_absent()
    {
        var runtime = _services.Runtime;
        runtime.BeginBuild();
        var go = runtime.CreateObject("Icons");
        var locked = go.CreateChild("Lock").AddComponent<Image>();
        // The old picture is there so that a null afterwards proves it was removed and not merely
        // never set.
        var gone = go.CreateChild("Gone").AddComponent<Image>(i => i.Sprite = new Texture("old", 1, 1));
        var unknown = go.CreateChild("Unknown").AddComponent<Image>(i => i.Sprite = new Texture("old", 1, 1));
        // The four entries are a picture that exists, a key whose picture is absent, a key missing
        // from the dictionary, and an entry with no image to fill, which must not stop the build.
        go.AddComponent<SpriteLanguage>(s => s.multiLanguageSpritesArray =
        [
            new MultiLanguageSprite { nameKey = "Sprite.Lock", img = locked },
            new MultiLanguageSprite { nameKey = "Sprite.Gone", img = gone },
            new MultiLanguageSprite { nameKey = "Sprite.Unknown", img = unknown },
            new MultiLanguageSprite { nameKey = "Sprite.Lock", img = null },
        ]);
        runtime.EndBuild();

        // No frame runs in between, so the pictures are already in place when the build ends.
        Assert.Same(_lock, locked.Sprite);
        Assert.Null(gone.Sprite);
        Assert.Null(unknown.Sprite);
        Assert.Same(_lock, _services.Localization.GetUiSprite("icon_lock"));
        Assert.Null(_services.Localization.GetUiSprite("icon_gone"));
    }
}
