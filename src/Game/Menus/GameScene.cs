using Racing.Engine;
using Racing.Game.Services;

namespace Racing.Game.Menus;

/// <summary>Hides the identity-verification service's loading panel when its scene starts.</summary>
public sealed class GameScene : Component
{
    protected override void Start() => GameEntry.Antiaddiction?.ShowLoadingPanel(false);
}
