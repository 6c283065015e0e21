namespace Racing.Game.Services.Localization;

/// <summary>The translated panel the scenes put on their panels.</summary>
public class UILanguage : UGuiForm
{
}
