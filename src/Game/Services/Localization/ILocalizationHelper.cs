namespace Racing.Game.Services.Localization;

/// <summary>Reads dictionary data into a localization manager and tells the device's language.</summary>
public interface ILocalizationHelper
{
    /// <summary>The device's language mapped to a game language.</summary>
    Language SystemLanguage { get; }

    /// <summary>Reads a loaded dictionary asset; true on success.</summary>
    bool LoadDictionary(object? dictionaryAsset, object? userData);

    /// <summary>Adds the entries of dictionary data to the manager; true on success.</summary>
    bool ParseDictionary(object? dictionaryData, object? userData);

    /// <summary>Lets go of a dictionary asset once it has been read.</summary>
    void ReleaseDictionaryAsset(object? dictionaryAsset);
}
