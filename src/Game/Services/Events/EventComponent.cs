namespace Racing.Game.Services.Events;

/// <summary>
/// The event bus of the services object, reached as GameEntry.Event. Events fired are delivered at the
/// services' next tick, never inside <see cref="Fire"/>; the argument objects go back to the reference
/// pool after dispatch.
/// </summary>
public sealed class EventComponent : ComponentBase
{
    EventPool<GlobalEventArgs> m_EventPool = null!;

    protected override void Awake()
    {
        base.Awake();
        m_EventPool = new EventPool<GlobalEventArgs>(Log);
    }

    /// <summary>Events fired and not yet dispatched.</summary>
    public int EventCount => m_EventPool.EventCount;

    /// <summary>Handlers subscribed to the id.</summary>
    public int Count(int id) => m_EventPool.Count(id);

    /// <summary>Handlers subscribed to any id.</summary>
    public int SubscriberCount => m_EventPool.HandlerCount;

    public bool Check(int id, EventHandler<GlobalEventArgs>? handler) => m_EventPool.Check(id, handler);

    public void Subscribe(int id, EventHandler<GlobalEventArgs>? handler) => m_EventPool.Subscribe(id, handler);

    public void Unsubscribe(int id, EventHandler<GlobalEventArgs>? handler) => m_EventPool.Unsubscribe(id, handler);

    /// <summary>Queues an event for the next tick. Safe from any thread.</summary>
    public void Fire(object? sender, GlobalEventArgs e) => m_EventPool.Fire(sender, e);

    /// <summary>Dispatches an event at once, on the calling thread (main thread only).</summary>
    public void FireNow(object? sender, GlobalEventArgs e) => m_EventPool.FireNow(sender, e);

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds) =>
        m_EventPool.Update(elapseSeconds, realElapseSeconds);

    public override void Shutdown() => m_EventPool.Shutdown();
}
