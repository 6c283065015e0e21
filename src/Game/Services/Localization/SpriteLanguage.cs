using Racing.Engine;

namespace Racing.Game.Services.Localization;

/// <summary>Gives each listed image its picture in the current language, once, when it wakes.</summary>
public sealed class SpriteLanguage : Component
{
    public MultiLanguageSprite[] multiLanguageSpritesArray = [];

    protected override void Awake()
    {
        foreach (var entry in multiLanguageSpritesArray)
        {
            if (entry?.img == null) continue;
            // An absent picture leaves the image without one.
            var localization = GameEntry.Localization;
            entry.img.Sprite = localization?.GetUiSprite(localization.GetString(entry.nameKey));
        }
    }
}
