using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>Shows and hides one panel from buttons (open a question, close it again).</summary>
public sealed class PanelToggle : Component
{
    public GameObject? Panel;

    public void Show() => Panel?.SetActive(true);

    public void Hide() => Panel?.SetActive(false);
}
