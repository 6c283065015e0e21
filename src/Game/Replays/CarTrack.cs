namespace Racing.Game.Replays;

/// <summary>
/// The samples of one car, in time order, in a buffer made up front for a long race; it only grows (doubling)
/// when a run outlasts it.
/// </summary>
public sealed class CarTrack
{
    CarFrame[] _frames;

    public CarTrack(int capacity) => _frames = new CarFrame[Math.Max(2, capacity)];

    public int Count { get; private set; }

    public ReadOnlySpan<CarFrame> Frames => _frames.AsSpan(0, Count);

    public ref readonly CarFrame this[int index] => ref _frames[index];

    public float StartTime => Count > 0 ? _frames[0].Time : 0f;
    public float EndTime => Count > 0 ? _frames[Count - 1].Time : 0f;

    public void Add(in CarFrame frame)
    {
        if (Count == _frames.Length) Array.Resize(ref _frames, _frames.Length * 2);
        _frames[Count++] = frame;
    }

    /// <summary>The car at <paramref name="time"/>, interpolated between the samples either side; held at the ends.</summary>
    public CarFrame At(float time)
    {
        if (Count == 0) return default;
        if (time <= _frames[0].Time) return _frames[0];
        int last = Count - 1;
        if (time >= _frames[last].Time) return _frames[last];
        int i = IndexAtOrBefore(time);
        ref readonly var a = ref _frames[i];
        ref readonly var b = ref _frames[i + 1];
        float span = b.Time - a.Time;
        return CarFrame.Lerp(a, b, span > 1e-6f ? (time - a.Time) / span : 0f);
    }

    /// <summary>Index of the last sample at or before <paramref name="time"/> (0 before the first).</summary>
    public int IndexAtOrBefore(float time)
    {
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_frames[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
