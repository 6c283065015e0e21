using Racing.Engine;

namespace Racing.Game.Services.Events;

/// <summary>
/// Subscriptions by event id and a queue of fired events, delivered by <see cref="Update"/>. Handlers are
/// delegates: two made for the same target and method are equal, which is what unsubscribing relies on.
/// The queue may be filled from any thread; everything else belongs to the main thread.
/// </summary>
public sealed class EventPool<T> where T : GlobalEventArgs
{
    // Handler lists are replaced, never changed in place, so a dispatch holds the list it started with
    // without copying it: subscriptions made by handlers count from the next dispatch.
    readonly Dictionary<int, EventHandler<T>[]> m_EventHandlers = new();
    readonly Queue<Event> m_Events = new();
    readonly Lock m_QueueLock = new();
    readonly Log m_Log;

    public EventPool(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        m_Log = log;
    }

    /// <summary>Events fired and not yet dispatched.</summary>
    public int EventCount
    {
        get { lock (m_QueueLock) return m_Events.Count; }
    }

    /// <summary>Handlers subscribed to the id.</summary>
    public int Count(int id) => m_EventHandlers.TryGetValue(id, out var list) ? list.Length : 0;

    /// <summary>Handlers subscribed to any id.</summary>
    public int HandlerCount => m_EventHandlers.Values.Sum(list => list.Length);

    public bool Check(int id, EventHandler<T>? handler)
    {
        if (handler == null)
        {
            m_Log.Error("事件处理方法为空");
            return false;
        }
        return m_EventHandlers.TryGetValue(id, out var list) && Array.IndexOf(list, handler) >= 0;
    }

    public void Subscribe(int id, EventHandler<T>? handler)
    {
        if (handler == null)
        {
            m_Log.Error("事件处理方法为空，无法订阅");
            return;
        }
        if (!m_EventHandlers.TryGetValue(id, out var list) || list.Length == 0)
        {
            m_EventHandlers[id] = [handler];
            return;
        }
        if (Array.IndexOf(list, handler) >= 0)
        {
            m_Log.Error("要订阅事件的处理方法已存在");
            return;
        }
        var longer = new EventHandler<T>[list.Length + 1];
        list.CopyTo(longer, 0);
        longer[^1] = handler;
        m_EventHandlers[id] = longer;
    }

    public void Unsubscribe(int id, EventHandler<T>? handler)
    {
        if (handler == null)
        {
            m_Log.Error("事件处理方法为空，无法取消订阅");
            return;
        }
        if (!m_EventHandlers.TryGetValue(id, out var list)) return;
        int at = Array.IndexOf(list, handler);
        if (at < 0) return;
        var shorter = new EventHandler<T>[list.Length - 1];
        Array.Copy(list, 0, shorter, 0, at);
        Array.Copy(list, at + 1, shorter, at, list.Length - at - 1);
        // The entry stays, empty, so a later event of this id is reported as unhandled.
        m_EventHandlers[id] = shorter;
    }

    /// <summary>Queues the event for the next tick. Safe from any thread.</summary>
    public void Fire(object? sender, T e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var record = new Event(sender, e);
        lock (m_QueueLock) m_Events.Enqueue(record);
    }

    /// <summary>Dispatches the event at once, on the calling thread.</summary>
    public void FireNow(object? sender, T e)
    {
        ArgumentNullException.ThrowIfNull(e);
        HandleEvent(sender, e);
    }

    /// <summary>Dispatches every queued event, including those fired by handlers meanwhile.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        while (true)
        {
            Event record;
            lock (m_QueueLock)
            {
                if (!m_Events.TryDequeue(out record)) return;
            }
            HandleEvent(record.Sender, record.EventArgs);
        }
    }

    /// <summary>Drops queued events without dispatching them.</summary>
    public void Clear()
    {
        lock (m_QueueLock) m_Events.Clear();
    }

    public void Shutdown()
    {
        Clear();
        m_EventHandlers.Clear();
    }

    void HandleEvent(object? sender, T e)
    {
        int id = e.Id;
        if (m_EventHandlers.TryGetValue(id, out var list))
        {
            if (list.Length == 0) m_Log.Error("事件没有对应处理方法：" + id);
            // A failing handler stops here: the rest of this event's handlers are skipped and the
            // argument object is not recycled.
            for (int i = 0; i < list.Length; i++) list[i](sender, e);
        }
        ReferencePool.Release(e);
    }

    /// <summary>One queued firing.</summary>
    readonly struct Event(object? sender, T eventArgs)
    {
        public object? Sender { get; } = sender;
        public T EventArgs { get; } = eventArgs;
    }
}
