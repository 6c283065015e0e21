namespace Racing.Game.Services.Events;

/// <summary>Base of every event argument of the event bus; recycled through the reference pool.</summary>
public abstract class GlobalEventArgs : EventArgs, IReference
{
    /// <summary>The event id of the concrete class.</summary>
    public abstract int Id { get; }

    /// <summary>Resets the object for reuse.</summary>
    public abstract void Clear();
}
