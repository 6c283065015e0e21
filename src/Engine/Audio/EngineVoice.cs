namespace Racing.Engine.Audio;

/// <summary>
/// What makes one engine sound like itself: cylinders (the firing frequency is rpm / 60 × cylinders / 2),
/// how bright its harmonics are, how uneven its firing (a burble below the firing note), how much rasp,
/// whether a turbo whistles and the exhaust pops.
/// </summary>
public sealed record EngineVoice
{
    public int Cylinders { get; init; } = 4;

    /// <summary>0 (a dull hum) .. 1 (a bright, buzzy note).</summary>
    public float Brightness { get; init; } = 0.5f;

    /// <summary>0 (a smooth turbine) .. 1 (a lumpy, loping burble).</summary>
    public float Roughness { get; init; } = 0.3f;

    /// <summary>Combustion noise on each firing pulse, 0..1.</summary>
    public float Rasp { get; init; } = 0.3f;

    /// <summary>Turbo whistle and blow-off, 0 (none) .. 1.</summary>
    public float Turbo { get; init; }

    /// <summary>Pops and crackles from the exhaust on up-shifts and lift-off.</summary>
    public bool ExhaustPops { get; init; }

    public float Volume { get; init; } = 1f;
}
