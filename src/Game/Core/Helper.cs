using Racing.Engine.Rendering;
using Racing.Game.Services;
using Racing.Game.Services.Localization;

namespace Racing.Game.Core;

/// <summary>Text and picture lookups that every screen uses, and the flag shared by the on-screen controls.</summary>
public static class Helper
{
    const string NoKey = "<NoKey>";

    /// <summary>Shared flag of the on-screen driving controls.</summary>
    public static bool pressing;

    /// <summary>
    /// The display text of <paramref name="key"/> in the current language. Without a localization
    /// service (a fixture with no services object) every key shows as missing.
    /// </summary>
    public static string GetString(string key)
    {
        var localization = GameEntry.GetComponent<LocalizationComponent>();
        return localization != null ? localization.GetString(key) : NoKey + key;
    }

    /// <summary>The picture named by the text of <paramref name="spriteKey"/>, from the current language's picture folder.</summary>
    public static Texture? GetSprite(string spriteKey)
    {
        var localization = GameEntry.GetComponent<LocalizationComponent>();
        return localization?.GetUiSprite(localization.GetString(spriteKey));
    }

    /// <summary>Display text of a drive type; a biased drive has none.</summary>
    public static string ConvertWheelType(WheelType t) => t switch
    {
        WheelType.FWD => GetString("Text.CarMenu.FWD"),
        WheelType.RWD => GetString("Text.CarMenu.RWD"),
        WheelType.AWD => GetString("Text.CarMenu.AWD"),
        _ => "",
    };

    public static void ResetStatics() => pressing = false;
}
