/*
 * Turns a dictionary name into the standard asset path for the component's current language and
 * passes it to the component's four-argument LoadDictionary, so Language must be set first;
 * fromBytes is not read.
 */
namespace Racing.Game.Services.Localization;

public static class LocalizationExtension
{
    /// <summary>Loads the named dictionary of the component's current language from its standard path.</summary>
    public static void LoadDictionary(this LocalizationComponent localizationComponent, string? dictionaryName,
        bool fromBytes = false, object? userData = null)
    {
        if (string.IsNullOrEmpty(dictionaryName))
        {
            localizationComponent.Log.Warning("Dictionary name is invalid.");
            return;
        }
        // English and "Default" give "Localization/English/Dictionaries/Default".
        var assetName = AssetUtility.GetDictionaryAsset(localizationComponent.Language, dictionaryName);
        localizationComponent.LoadDictionary(dictionaryName, assetName, 0, userData);
    }
}
