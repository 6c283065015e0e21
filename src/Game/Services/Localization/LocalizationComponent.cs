using Racing.Engine.Rendering;
using Racing.Game.Services.Events;

namespace Racing.Game.Services.Localization;

/// <summary>
/// The localization service on the services object: language choice, dictionary loading and the text
/// and picture lookups every screen uses.
/// </summary>
public sealed class LocalizationComponent : ComponentBase
{
    const string DefaultDictionaryName = "Default";
    const string LanguageSettingKey = "App_Language5";
    const int FirstSceneIndex = 1;

    ILocalizationManager? m_LocalizationManager;

    /// <summary>Set in the scene: a language switch also stores the new language.</summary>
    internal bool m_SaveLanguage;

    /// <summary>The manager, for the helper that adds parsed entries to it.</summary>
    internal ILocalizationManager? Manager => m_LocalizationManager;

    public Language Language
    {
        get => m_LocalizationManager?.Language ?? Language.Unspecified;
        set
        {
            if (m_LocalizationManager != null) m_LocalizationManager.Language = value;
        }
    }

    public Language SystemLanguage => m_LocalizationManager?.SystemLanguage ?? Language.Unspecified;

    public int DictionaryCount => m_LocalizationManager?.DictionaryCount ?? 0;

    protected override void Awake()
    {
        base.Awake();
        m_LocalizationManager = GameObject.AddComponent<LocalizationManager>();
        if (m_LocalizationManager == null) Log.Error("Localization manager is invalid.");
    }

    /// <summary>The language set at start-up (the desktop's --language option changes it before the start).</summary>
    public Language StartLanguage = Language.ChineseSimplified;

    protected override void Start()
    {
        base.Start();
        if (GameEntry.GetComponent<BaseComponent>() == null)
        {
            Log.Error("Base component is invalid.");
            return;
        }

        SetLocalizationHelper(new XmlLocalizationHelper());

        // The game runs in Simplified Chinese unless the command line asks otherwise; device language and
        // stored choice are not asked.
        Log.Info(string.Format("!Editor模式，初始化AD模块：{0}", Language.Unspecified));
        GameEntry.Ad.Init();
        Log.Info(string.Format("!Editor模式，设置语言为：{0}", StartLanguage));
        Language = StartLanguage;
        Log.Info(string.Format("当前设置的语言是：{0}", Language));
        this.LoadDictionary(DefaultDictionaryName);
        GameEntry.Ad.Init();
    }

    /// <summary>Installs the dictionary parser (start-up installs the XML one).</summary>
    internal void SetLocalizationHelper(ILocalizationHelper? localizationHelper)
    {
        if (m_LocalizationManager == null)
        {
            Log.Error("Localization manager is invalid.");
            return;
        }
        m_LocalizationManager.SetLocalizationHelper(localizationHelper);
    }

    // ---- dictionaries ----------------------------------------------------------------------------

    public void LoadDictionary(string? dictionaryName, string dictionaryAssetName) =>
        LoadDictionary(dictionaryName, dictionaryAssetName, 0, null);

    public void LoadDictionary(string? dictionaryName, string dictionaryAssetName, int priority) =>
        LoadDictionary(dictionaryName, dictionaryAssetName, priority, null);

    public void LoadDictionary(string? dictionaryName, string dictionaryAssetName, object? userData) =>
        LoadDictionary(dictionaryName, dictionaryAssetName, 0, userData);

    /// <summary>Loads the asset into the dictionary; priority and user data have no effect.</summary>
    public void LoadDictionary(string? dictionaryName, string dictionaryAssetName, int priority, object? userData)
    {
        if (string.IsNullOrEmpty(dictionaryName))
        {
            Log.Error("Dictionary name is invalid.");
            return;
        }
        if (m_LocalizationManager == null)
        {
            Log.Error("Localization manager is invalid.");
            return;
        }
        var info = LoadDictionaryInfo.Create(dictionaryName, userData);
        try
        {
            m_LocalizationManager.LoadDictionary(dictionaryAssetName, priority, info);
        }
        finally
        {
            ReferencePool.Release(info);
        }
    }

    public bool ParseDictionary(object? dictionaryData) => ParseDictionary(dictionaryData, null);

    public bool ParseDictionary(object? dictionaryData, object? userData) =>
        m_LocalizationManager?.ParseDictionary(dictionaryData, userData) ?? false;

    // ---- texts -----------------------------------------------------------------------------------

    public string GetString(string? key) => Lookup.GetString(key);

    public string GetString(string? key, object? arg0) => Lookup.GetString(key, arg0);

    public string GetString(string? key, object? arg0, object? arg1) => Lookup.GetString(key, arg0, arg1);

    public string GetString(string? key, object? arg0, object? arg1, object? arg2) =>
        Lookup.GetString(key, arg0, arg1, arg2);

    public string GetString(string? key, params object?[]? args) => Lookup.GetString(key, args);

    public bool HasRawString(string? key) => Lookup.HasRawString(key);

    public string GetRawString(string? key) => Lookup.GetRawString(key);

    public bool RemoveRawString(string? key) => Lookup.RemoveRawString(key);

    public void RemoveAllRawStrings() => m_LocalizationManager?.RemoveAllRawStrings();

    ILocalizationManager Lookup => m_LocalizationManager
        ?? throw new InvalidOperationException("Localization manager is invalid.");

    // ---- pictures --------------------------------------------------------------------------------

    /// <summary>The picture of this name in the current language's picture folder, or null.</summary>
    public Texture? GetUiSprite(string? assetName) =>
        Runtime.Resources.LoadPicture(AssetUtility.GetUiSpriteAsset(Language, assetName));

    // ---- language switching ----------------------------------------------------------------------

    /// <summary>Switches language, reloads the dictionary and rebuilds from the first scene.</summary>
    public void ChangeLanguage(Language language)
    {
        if (GameEntry.GetComponent<BaseComponent>() == null)
        {
            Log.Error("Base component is invalid.");
            return;
        }
        Language = language;
        if (m_SaveLanguage) GameEntry.Setting?.SetInt(LanguageSettingKey, (int)language);
        Log.Info(string.Format("当前设置的语言是：{0}", language));
        RemoveAllRawStrings();
        this.LoadDictionary(DefaultDictionaryName);
        Runtime.Scenes.LoadScene(FirstSceneIndex);
    }

    /// <summary>The stored player choice, or the device language when there is none.</summary>
    public void SetLanguagePlayerSelected()
    {
        int stored = GameEntry.Setting?.GetInt(LanguageSettingKey, 0) ?? 0;
        var language = Enum.IsDefined(typeof(Language), stored) ? (Language)stored : Language.Unspecified;
        if (language == Language.Unspecified) language = SystemLanguage;
        Language = language;
        Log.Info(string.Format("根据玩家选择配置语言,语言序号：{0}，语言种类：{1}", stored, language));
    }

    /// <summary>The base component's configured language, or the device language when none is set.</summary>
    public void SetLanguageSystem(BaseComponent? baseComponent)
    {
        if (baseComponent == null)
        {
            Log.Error("Base component is invalid.");
            return;
        }
        var language = baseComponent.EditorLanguage;
        if (language == Language.Unspecified) language = SystemLanguage;
        Language = language;
        Log.Info("系统默认配置语言");
    }
}
