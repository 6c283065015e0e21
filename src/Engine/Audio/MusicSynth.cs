namespace Racing.Engine.Audio;

/// <summary>
/// A calm menu loop, generated: four seventh chords as a soft pad, a plucked bass on the roots and a slow
/// chime arpeggio over them. Sixteen seconds, repeating.
/// </summary>
public sealed class MusicSynth : SoundGenerator
{
    const float ChordSeconds = 4f;
    const float StepSeconds = 0.5f;

    // Semitones from A4 (440 Hz): Cmaj7, Am7, Fmaj7, G6.
    static readonly int[][] Chords =
    [
        [-21, -17, -14, -10],
        [-24, -21, -17, -14],
        [-28, -24, -21, -17],
        [-26, -22, -19, -17],
    ];
    static readonly int[] Pattern = [0, 2, 1, 3, 2, 1, 3, 2];

    // The same notes in hertz: pad, bass an octave under the root, arpeggio an octave over.
    static readonly float[][] PadHz = Chords.Select(c => c.Select(Freq).ToArray()).ToArray();
    static readonly float[] BassHz = Chords.Select(c => Freq(c[0] - 12)).ToArray();
    static readonly float[][] ArpHz = Chords.Select(c => c.Select(n => Freq(n + 12)).ToArray()).ToArray();

    readonly double[] _pad = new double[8];
    double _bass, _arp, _time;
    float _arpFreq;
    float _bassEnv, _arpEnv;
    bool _attack;
    int _step = -1;

    static float Freq(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    protected override void Render(Span<float> mono, float pitch, int sampleRate)
    {
        double dt = 1.0 / sampleRate;
        float bassDecay = MathF.Exp(-2.5f / sampleRate), arpDecay = MathF.Exp(-4f / sampleRate);
        float attack = 1f - MathF.Exp(-1f / (0.004f * sampleRate));
        for (int i = 0; i < mono.Length; i++)
        {
            double loop = _time % (ChordSeconds * Chords.Length);
            int c = (int)(loop / ChordSeconds);
            var pads = PadHz[c];
            float inChord = (float)(loop - c * ChordSeconds);
            // Each chord swells in and out, so the changes need no crossfade.
            float swell = MathF.Min(1f, inChord / 0.8f) * MathF.Min(1f, (ChordSeconds - inChord) / 0.8f);

            float pad = 0f;
            for (int k = 0; k < 4; k++)
            {
                float f = pads[k] * pitch;
                pad += Osc(ref _pad[2 * k], f * 1.003f, dt) + Osc(ref _pad[2 * k + 1], f * 0.997f, dt);
            }
            pad *= 0.06f * swell;

            float inStep = (float)(loop % StepSeconds);
            int step = (int)(loop / StepSeconds);
            if (step != _step)
            {
                _step = step;
                _attack = true;
                _arpFreq = ArpHz[c][Pattern[step % Pattern.Length]];
            }
            // Each note rises from where the last one has decayed to, so no step clicks.
            if (_attack)
            {
                _bassEnv += (1f - _bassEnv) * attack;
                _arpEnv += (1f - _arpEnv) * attack;
                if (_arpEnv > 0.995f) _attack = false;
            }
            else
            {
                _bassEnv *= bassDecay;
                _arpEnv *= arpDecay;
            }
            float bassEnv = _bassEnv;
            float bass = Osc(ref _bass, BassHz[c] * pitch, dt) * bassEnv * ((step & 3) == 0 ? 0.22f : 0.1f);

            float arpEnv = _arpEnv;
            _arp += _arpFreq * pitch * dt;
            float ph = (float)(_arp - Math.Floor(_arp));
            float arp = (SineTable.Of(ph) + 0.25f * SineTable.Of(2f * ph)) * arpEnv * 0.12f;

            mono[i] = pad + bass + arp;
            _time += dt;
        }
    }

    static float Osc(ref double phase, float f, double dt)
    {
        phase += f * dt;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        return SineTable.Of((float)phase);
    }
}
