using Racing.Engine;

namespace Racing.Game.Services.Localization;

/// <summary>
/// Maps the device language and adds parsed entries to the localization manager. The entries go to the
/// manager that installed this helper; a helper used on its own finds the service's manager once.
/// </summary>
public class DefaultLocalizationHelper : LocalizationHelperBase
{
    readonly Func<DeviceLanguage> _deviceLanguage;
    ILocalizationManager? _manager;
    Log? _log;

    public DefaultLocalizationHelper() : this(DeviceLanguageDetector.Read) { }

    /// <param name="deviceLanguage">source of the device language (tests pass a fixed one)</param>
    public DefaultLocalizationHelper(Func<DeviceLanguage> deviceLanguage) => _deviceLanguage = deviceLanguage;

    public override Language SystemLanguage => MapDeviceLanguage(_deviceLanguage());

    /// <summary>
    /// Chinese and Simplified Chinese give Simplified Chinese; every other device language, Traditional
    /// Chinese and the device's "unknown" included, gives English; a value outside the list gives none.
    /// </summary>
    public static Language MapDeviceLanguage(DeviceLanguage language)
    {
        if (!Enum.IsDefined(language)) return Language.Unspecified;
        return language is DeviceLanguage.Chinese or DeviceLanguage.ChineseSimplified
            ? Language.ChineseSimplified
            : Language.English;
    }

    public override bool LoadDictionary(object? dictionaryAsset, object? userData) =>
        ParseDictionary(dictionaryAsset, userData);

    /// <summary>This helper reads no format of its own; derived helpers parse.</summary>
    public override bool ParseDictionary(object? dictionaryData, object? userData) => false;

    // Assets stay in the engine's resource cache; nothing to let go of.
    public override void ReleaseDictionaryAsset(object? dictionaryAsset) { }

    public bool AddRawString(string key, string? value) => Manager?.AddRawString(key, value) ?? false;

    internal override void AttachTo(LocalizationManager manager)
    {
        _manager = manager;
        _log = manager.Log;
    }

    /// <summary>The manager the entries go to.</summary>
    protected ILocalizationManager? Manager => _manager ??= GameEntry.Localization?.Manager;

    /// <summary>The language whose entries are read.</summary>
    protected Language CurrentLanguage => Manager?.Language ?? Language.Unspecified;

    protected Log? Log => _log ??= GameEntry.Runtime?.Log;
}
