namespace Racing.Game.Services.Events;

/// <summary>
/// Recycles objects such as event arguments, one free queue per class, keyed by the class's full name.
/// Safe from any thread: one lock over the map, one per collection.
/// </summary>
public static class ReferencePool
{
    static readonly Dictionary<string, ReferenceCollection> s_ReferenceCollections = new(StringComparer.Ordinal);
    static readonly Lock s_Lock = new();

    /// <summary>A cleared free object of the class, or a new one.</summary>
    public static T Acquire<T>() where T : class, IReference, new()
    {
        // A free object of another class under the same full name (another assembly) is not handed out as T.
        return GetCollection(typeof(T)).TakeOldest() as T ?? new T();
    }

    /// <summary>Clears the object and holds it for reuse by its own concrete class.</summary>
    public static void Release<T>(T reference) where T : class, IReference
    {
        if (reference == null)
        {
            GameEntry.Runtime?.Log.Error("要归还的引用为空");
            return;
        }
        var collection = GetCollection(reference.GetType());
        reference.Clear();
        collection.Add(reference);
    }

    /// <summary>Free objects held for the class.</summary>
    public static int GetUnusedCount(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ReferenceCollection? collection;
        lock (s_Lock) s_ReferenceCollections.TryGetValue(type.FullName ?? type.Name, out collection);
        return collection?.UnusedCount ?? 0;
    }

    public static int CollectionCount
    {
        get { lock (s_Lock) return s_ReferenceCollections.Count; }
    }

    static ReferenceCollection GetCollection(Type type)
    {
        string name = type.FullName ?? type.Name;
        lock (s_Lock)
        {
            if (!s_ReferenceCollections.TryGetValue(name, out var collection))
            {
                collection = new ReferenceCollection();
                s_ReferenceCollections.Add(name, collection);
            }
            return collection;
        }
    }

    public static void ResetStatics()
    {
        lock (s_Lock) s_ReferenceCollections.Clear();
    }
}
