using Racing.Game.Vehicles;

namespace Racing.Game.Replays;

/// <summary>A recorded race: its header, every car's samples, the race's events and the player's controls per physics step.</summary>
public sealed class Replay
{
    public const float SampleRate = 30f;
    public const float SampleInterval = 1f / SampleRate;

    public Replay(ReplayHeader header, int frameCapacity = 0, int eventCapacity = 256, int inputCapacity = 0)
    {
        Header = header;
        Tracks = new CarTrack[header.Cars.Count];
        for (int i = 0; i < Tracks.Length; i++) Tracks[i] = new CarTrack(frameCapacity);
        Events = new List<ReplayEvent>(eventCapacity);
        Inputs = new InputTrack(inputCapacity);
    }

    public ReplayHeader Header { get; }
    public CarTrack[] Tracks { get; }
    public List<ReplayEvent> Events { get; }
    public InputTrack Inputs { get; }

    /// <summary>Recording clock of the first sample.</summary>
    public float StartTime => Tracks.Length > 0 ? Tracks[0].StartTime : 0f;

    public float EndTime
    {
        get
        {
            float end = 0f;
            foreach (var t in Tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
    }

    /// <summary>Recording clock when the race clock started, or the start of the recording when it never did.</summary>
    public float GoTime
    {
        get
        {
            foreach (var e in Events)
                if (e.Kind == ReplayEventKind.Go) return e.Time;
            return StartTime;
        }
    }

    /// <summary>The race clock at recording time <paramref name="time"/> (0 before the start; stops at the player's finish).</summary>
    public float ClockAt(float time)
    {
        float go = GoTime, stop = float.MaxValue;
        foreach (var e in Events)
            if (e.Kind is ReplayEventKind.Finish or ReplayEventKind.TimeUp && e.Car == Header.PlayerIndex)
            {
                stop = e.Time;
                break;
            }
        return MathF.Max(0f, MathF.Min(time, stop) - go);
    }

    /// <summary>The race clock at each of the player's gates, in order.</summary>
    public List<float> GateClocks(ReplayEventKind kind = ReplayEventKind.Gate)
    {
        var list = new List<float>();
        foreach (var e in Events)
            if (e.Kind == kind) list.Add(e.Clock);
        return list;
    }
}

/// <summary>The player's controls, one entry per physics step, from the start of the recording.</summary>
public sealed class InputTrack
{
    VehicleInput[] _inputs;

    public InputTrack(int capacity) => _inputs = new VehicleInput[Math.Max(1, capacity)];

    public int Count { get; private set; }

    /// <summary>Length of a physics step, s.</summary>
    public float Step = 0.01f;

    public ReadOnlySpan<VehicleInput> Inputs => _inputs.AsSpan(0, Count);

    public void Add(in VehicleInput input)
    {
        if (Count == _inputs.Length) Array.Resize(ref _inputs, _inputs.Length * 2);
        _inputs[Count++] = input;
    }
}
