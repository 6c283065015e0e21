using Racing.Engine.UI;

namespace Racing.Game.Services.Localization;

/// <summary>One localized picture: the key of its picture name and the image that shows it.</summary>
public sealed class MultiLanguageSprite
{
    public string nameKey = "";
    public Image? img;
}
