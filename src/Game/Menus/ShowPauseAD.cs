using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>Marks the pause panel's advert place; no behaviour.</summary>
public sealed class ShowPauseAD : Component
{
}
