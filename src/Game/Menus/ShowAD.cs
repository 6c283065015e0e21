using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>Marks a place where an advert may be shown; no behaviour.</summary>
public sealed class ShowAD : Component
{
}
