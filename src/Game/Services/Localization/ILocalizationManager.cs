namespace Racing.Game.Services.Localization;

/// <summary>Holds the dictionary of the current language and looks texts up in it.</summary>
public interface ILocalizationManager
{
    Language Language { get; set; }

    /// <summary>The device's language, as the installed helper maps it.</summary>
    Language SystemLanguage { get; }

    int DictionaryCount { get; }

    void SetLocalizationHelper(ILocalizationHelper? localizationHelper);

    /// <summary>Loads the text asset at the path and parses it into the dictionary.</summary>
    void LoadDictionary(string dictionaryAssetName, int priority, object? userData);

    bool ParseDictionary(object? dictionaryData, object? userData);

    string GetString(string? key);
    string GetString(string? key, object? arg0);
    string GetString(string? key, object? arg0, object? arg1);
    string GetString(string? key, object? arg0, object? arg1, object? arg2);
    string GetString(string? key, params object?[]? args);

    bool HasRawString(string? key);
    string GetRawString(string? key);

    /// <summary>False when the key is already present (or absent); a missing value is stored as empty text.</summary>
    bool AddRawString(string? key, string? value);

    bool RemoveRawString(string? key);
    void RemoveAllRawStrings();
}
