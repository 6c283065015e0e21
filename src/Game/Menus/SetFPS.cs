using Racing.Engine;

namespace Racing.Game.Menus;

/// <summary>Sets the target frame rate to 60 when its scene starts.</summary>
public sealed class SetFPS : Component
{
    protected override void Start() => Time.TargetFrameRate = 60;
}
