namespace Racing.Engine.Audio;

/// <summary>
/// Passes the latest value of a settings struct from one writer thread (the game) to one reader thread (the
/// mixer) without locks or allocation: three slots, the writer fills one and swaps it in, the reader swaps out
/// the freshest. Intermediate values may be skipped, never torn.
/// </summary>
public sealed class HandOver<T> where T : struct
{
    const int Fresh = 4;
    readonly T[] _slots = new T[3];
    int _write;
    int _read = 1;
    int _ready = 2;

    /// <summary>The writer's working copy; <see cref="Publish"/> hands it over.</summary>
    public T Value;

    public void Publish()
    {
        _slots[_write] = Value;
        _write = Interlocked.Exchange(ref _ready, _write | Fresh) & 3;
    }

    /// <summary>The newest published value (reader side).</summary>
    public ref readonly T Read()
    {
        if ((Volatile.Read(ref _ready) & Fresh) != 0) _read = Interlocked.Exchange(ref _ready, _read) & 3;
        return ref _slots[_read];
    }
}
