/*
 * Mixes the notes of a cue into mono blocks on the audio thread. OnRestart takes the sequence from
 * the newest published settings and rewinds the clock and phases; each Render call then sums the
 * notes that overlap its block and moves the clock on. Once the cue is over, blocks are silent
 * until the next restart.
 */
namespace Racing.Engine.Audio;

/// <summary>Plays one <see cref="ToneSequence"/> from the start each time it is restarted.</summary>
public sealed class ToneSynth : SoundGenerator<ToneSynth.Setup>
{
    public struct Setup
    {
        public ToneSequence? Sequence;
    }

    /// <summary>
    /// Notes past the sixteenth are not played, since each note needs its own phase slot.
    /// </summary>
    const int MaxNotes = 16;
    readonly double[] _phase = new double[MaxNotes];
    ToneSequence? _playing;
    double _time;

    protected override void OnRestart()
    {
        _playing = Current.Sequence;
        _time = 0;
        Array.Clear(_phase);
    }

    protected override void Render(Span<float> mono, float pitch, int sampleRate)
    {
        mono.Clear();
        var seq = _playing;
        if (seq == null) return;
        double dt = 1.0 / sampleRate;
        var notes = seq.Notes;
        int count = Math.Min(notes.Length, MaxNotes);
        for (int k = 0; k < count; k++)
        {
            var note = notes[k];
            double t = _time - note.Start;
            if (t + mono.Length * dt < 0 || t > note.Duration) continue;
            float glide = note.EndFrequency > 0f ? note.EndFrequency - note.Frequency : 0f;
            for (int i = 0; i < mono.Length; i++, t += dt)
            {
                if (t < 0 || t > note.Duration) continue;
                // Halfway through a glide from 440 to 880 Hz, u is 0.5: 660 Hz before pitch, with
                // the decay at 0.25.
                float u = (float)(t / note.Duration);
                float f = (note.Frequency + glide * u) * pitch;
                // Adding up the phase keeps the wave continuous while the glide or pitch changes
                // its frequency.
                _phase[k] += f * dt;
                float ph = (float)(_phase[k] - Math.Floor(_phase[k]));
                // Quick attack, smooth decay: no clicks at either end.
                float env = MathF.Min(1f, (float)t * 400f) * (1f - u) * (1f - u);
                mono[i] += Wave(note.Wave, ph) * env * note.Volume;
            }
        }
        _time += mono.Length * dt;
        if (_time > seq.Length + 0.05) _playing = null;
    }

    static float Wave(Waveform w, float ph) => w switch
    {
        Waveform.Triangle => 1f - 4f * MathF.Abs(ph - 0.5f),
        Waveform.Square => (ph < 0.5f ? 0.6f : -0.6f),
        // A chime: the fundamental with a little of the second and fifth partials.
        Waveform.Bell => 0.7f * SineTable.Of(ph) + 0.2f * SineTable.Of(2f * ph) + 0.1f * SineTable.Of(5f * ph),
        _ => SineTable.Of(ph),
    };
}
