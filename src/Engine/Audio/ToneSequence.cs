namespace Racing.Engine.Audio;

public enum Waveform { Sine, Triangle, Square, Bell }

/// <summary>One note of a cue: when it starts, how long it lasts, its pitch (gliding to the end pitch when set) and level.</summary>
public readonly record struct ToneNote(float Start, float Duration, float Frequency, float Volume = 1f,
    Waveform Wave = Waveform.Sine, float EndFrequency = 0f);

/// <summary>A short cue (a click, a beep, a chime) as notes; made once, played many times.</summary>
public sealed class ToneSequence
{
    public ToneSequence(string name, params ToneNote[] notes)
    {
        Name = name;
        Notes = notes;
        float end = 0f;
        foreach (var n in notes) end = MathF.Max(end, n.Start + n.Duration);
        Length = end;
    }

    public string Name { get; }
    public ToneNote[] Notes { get; }

    /// <summary>Seconds until the last note has faded.</summary>
    public float Length { get; }
}
