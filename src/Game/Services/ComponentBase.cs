using Racing.Engine;

namespace Racing.Game.Services;

/// <summary>
/// Base of the service components of the "Hubworks" object. A service registers with
/// <see cref="GameEntry"/> when it wakes and is ticked by <see cref="BaseComponent"/> every frame.
/// Subclasses that override Awake or OnDestroy call the base first.
/// </summary>
public abstract class ComponentBase : Component
{
    protected override void Awake() => GameEntry.Register(this);

    protected override void OnDestroy() => GameEntry.Unregister(this);

    /// <summary>The services' per-frame tick, with the frame's scaled and unscaled seconds.</summary>
    public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    /// <summary>Called once when the services object is destroyed.</summary>
    public virtual void Shutdown() { }
}
