using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>Hides another panel whenever this one is shown (one panel takes the other's place).</summary>
public sealed class HideWhenShown : Component
{
    public GameObject? Target;

    protected override void OnEnable() => Target?.SetActive(false);
}
