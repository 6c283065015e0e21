using Racing.Engine;
using Racing.Game.Core;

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
            entry.img.Sprite = Helper.GetSprite(entry.nameKey);
        }
    }
}
