namespace Racing.Game.Services.Localization;

/// <summary>Resource paths of dictionaries and localized interface pictures, without extension.</summary>
public static class AssetUtility
{
    /// <summary>"Localization/{language}/Dictionaries/{name}" in the current language.</summary>
    public static string GetDictionaryAsset(string assetName, bool fromBytes) =>
        GetDictionaryAsset(CurrentLanguage, assetName);

    /// <summary>"UiSprite/{language}/{name}" in the current language.</summary>
    public static string GetUiSpriteAsset(string assetName, bool fromBytes) =>
        GetUiSpriteAsset(CurrentLanguage, assetName);

    internal static string GetDictionaryAsset(Language language, string? assetName) =>
        string.Format("Localization/{0}/Dictionaries/{1}", language, assetName);

    internal static string GetUiSpriteAsset(Language language, string? assetName) =>
        string.Format("UiSprite/{0}/{1}", language, assetName);

    static Language CurrentLanguage => GameEntry.Localization?.Language ?? Language.Unspecified;
}
