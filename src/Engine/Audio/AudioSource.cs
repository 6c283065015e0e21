using System.Numerics;

namespace Racing.Engine.Audio;

/// <summary>
/// A sound in the world: its generator plays at the object's position, fading with distance from the listener
/// and panned to its side, with a Doppler shift as it passes. Non-spatial sources (the interface, music) play
/// at their volume in both ears.
/// </summary>
public sealed class AudioSource : Component
{
    public SoundGenerator? Generator { get; set; }
    public AudioGroup Group { get; set; } = AudioGroup.Effects;
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    /// <summary>True: plays while enabled. False: silent until <see cref="Play"/>, which starts the sound over each time.</summary>
    public bool Loop { get; set; } = true;

    public bool Spatial { get; set; } = true;

    /// <summary>Full volume up to here, metres; beyond, it falls off with the inverse of the distance.</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>Silent from here, metres.</summary>
    public float MaxDistance { get; set; } = 300f;

    /// <summary>0 turns the Doppler shift off, 1 is physical.</summary>
    public float DopplerLevel { get; set; } = 1f;

    // ---- what the last frame worked out (tests and the debug readout read it) ----
    public float GainLeft { get; internal set; }
    public float GainRight { get; internal set; }
    public float DopplerFactor { get; internal set; } = 1f;

    internal int Voice = -1;
    internal bool Played;
    internal Vector3 LastPosition;
    internal bool HasLastPosition;
    internal Rigidbody? Body;

    public void Play()
    {
        Played = true;
        Generator?.Restart();
    }

    protected internal override void OnEnable() => Runtime.Audio.Register(this);
    protected internal override void OnDisable() => Runtime.Audio.Unregister(this);
}
