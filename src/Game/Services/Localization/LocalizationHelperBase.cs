namespace Racing.Game.Services.Localization;

/// <summary>Base of dictionary parsers.</summary>
public abstract class LocalizationHelperBase : ILocalizationHelper
{
    public abstract Language SystemLanguage { get; }

    public abstract bool LoadDictionary(object? dictionaryAsset, object? userData);

    public abstract bool ParseDictionary(object? dictionaryData, object? userData);

    public abstract void ReleaseDictionaryAsset(object? dictionaryAsset);

    /// <summary>Told by the manager that installs this helper, so the entries go to that manager.</summary>
    internal virtual void AttachTo(LocalizationManager manager) { }
}
