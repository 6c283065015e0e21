namespace Racing.Engine.Audio;

/// <summary>
/// A mono copy of the mix, handed from the audio thread to the game thread through a fixed ring: one writer,
/// one reader, no locks. When the reader falls behind by more than the ring holds, the newest samples are
/// dropped and counted.
/// </summary>
public sealed class AudioTap
{
    readonly float[] _ring;
    long _written;
    long _read;
    long _dropped;

    public AudioTap(int capacity) => _ring = new float[Math.Max(1024, capacity)];

    public long Dropped => Interlocked.Read(ref _dropped);

    internal void WriteStereo(ReadOnlySpan<float> stereo)
    {
        long w = _written;
        long free = _ring.Length - (w - Volatile.Read(ref _read));
        int frames = stereo.Length / 2;
        int take = (int)Math.Min(frames, free);
        for (int i = 0; i < take; i++)
            _ring[(w + i) % _ring.Length] = (stereo[2 * i] + stereo[2 * i + 1]) * 0.5f;
        if (take < frames) Interlocked.Add(ref _dropped, frames - take);
        Volatile.Write(ref _written, w + take);
    }

    /// <summary>Copies out what has arrived, up to the span's length; returns the count.</summary>
    public int Read(Span<float> destination)
    {
        long r = _read;
        int count = (int)Math.Min(destination.Length, Volatile.Read(ref _written) - r);
        for (int i = 0; i < count; i++) destination[i] = _ring[(r + i) % _ring.Length];
        Volatile.Write(ref _read, r + count);
        return count;
    }
}
