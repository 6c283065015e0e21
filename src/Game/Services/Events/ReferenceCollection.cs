namespace Racing.Game.Services.Events;

/// <summary>The free objects of one class, oldest first.</summary>
public sealed class ReferenceCollection
{
    readonly Queue<IReference> m_References = new();
    readonly Lock m_Lock = new();

    public int UnusedCount
    {
        get { lock (m_Lock) return m_References.Count; }
    }

    /// <summary>The oldest free object, or null when there is none.</summary>
    public IReference? TakeOldest()
    {
        lock (m_Lock) return m_References.TryDequeue(out var reference) ? reference : null;
    }

    public void Add(IReference reference)
    {
        lock (m_Lock) m_References.Enqueue(reference);
    }
}
