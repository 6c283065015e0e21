namespace Racing.Game.Localization;

/// <summary>The translated panel the scenes put on their panels.</summary>
public class UILanguage : UGuiForm
{
}
