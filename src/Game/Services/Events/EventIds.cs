namespace Racing.Game.Services.Events;

/// <summary>
/// Hands out event ids: the hash code of the class's type, moved to the next free number in the rare
/// case that two classes' hash codes collide, so that ids stay distinct within a run.
/// </summary>
public static class EventIds
{
    static readonly Dictionary<int, Type> s_Owners = new();
    static readonly Dictionary<Type, int> s_Ids = new();
    static readonly Lock s_Lock = new();

    public static int For(Type eventClass)
    {
        ArgumentNullException.ThrowIfNull(eventClass);
        return Assign(eventClass, eventClass.GetHashCode());
    }

    internal static int Assign(Type eventClass, int preferred)
    {
        lock (s_Lock)
        {
            if (s_Ids.TryGetValue(eventClass, out int known)) return known;
            int id = preferred;
            while (s_Owners.ContainsKey(id)) id = unchecked(id + 1);
            s_Owners.Add(id, eventClass);
            s_Ids.Add(eventClass, id);
            return id;
        }
    }
}
