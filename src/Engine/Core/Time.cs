namespace Racing.Engine;

/// <summary>Frame clock of the runtime. Scaled time drives updates, physics, delayed calls and waits.</summary>
public sealed class Time
{
    float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step while inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, capped by <see cref="MaximumDeltaTime"/>.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, not scaled and not capped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    public float FixedDeltaTime { get; set; } = 0.01f;

    /// <summary>Cap on one frame's time, so a stall does not run hundreds of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Scaled seconds since start-up.</summary>
    public float ScaledTime { get; private set; }

    /// <summary>Real seconds since start-up, as double to stay exact over long runs.</summary>
    public double UnscaledTime { get; private set; }

    public float RealtimeSinceStartup => (float)UnscaledTime;

    public float FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run since start-up; the one running now during a fixed step.</summary>
    public int FixedStepCount { get; private set; }

    /// <summary>Frames per second the host aims at; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        ScaledTime += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}
