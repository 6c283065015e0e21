using Racing.Engine;

namespace Racing.Game.Cameras;

/// <summary>Marks the view-switch control of a race scene; it has no behaviour of its own.</summary>
public class ChangeView : Component
{
}
