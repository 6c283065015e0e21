namespace Racing.Engine.Audio;

/// <summary>White noise from a xorshift generator: cheap, repeatable, no allocation.</summary>
public struct Noise
{
    uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next sample, -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / int.MaxValue);
    }
}

/// <summary>One-pole smoother: follows a target with a time constant, so settings changed once a frame do not click.</summary>
public struct Smoother
{
    public float Value;
    float _coef;

    public void SetTime(float seconds, int sampleRate) =>
        _coef = seconds <= 0f ? 1f : 1f - MathF.Exp(-1f / (seconds * sampleRate));

    public float Step(float target) => Value += (target - Value) * _coef;
}

/// <summary>State-variable filter (Chamberlin, two passes per sample for stability up to a quarter of the rate).</summary>
public struct Svf
{
    float _low, _band;
    float _f, _q;

    /// <param name="resonance">0 (none) .. about 0.95 (rings).</param>
    public void Set(float cutoffHz, float resonance, int sampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 10f, sampleRate * 0.24f);
        _f = 2f * MathF.Sin(MathF.PI * fc / (2f * sampleRate));
        _q = 2f * (1f - Math.Clamp(resonance, 0f, 0.97f));
    }

    public float Low => _low;
    public float Band => _band;

    /// <summary>Filters one sample; read <see cref="Low"/>, <see cref="Band"/> or the returned high-pass.</summary>
    public float Step(float x)
    {
        float high = 0f;
        for (int i = 0; i < 2; i++)
        {
            _low += _f * _band;
            high = x - _low - _q * _band;
            _band += _f * high;
        }
        return high;
    }

    /// <summary>Starts again from rest if the state has gone bad (once a block, not once a sample).</summary>
    public void Heal()
    {
        if (!float.IsFinite(_low) || !float.IsFinite(_band)) _low = _band = 0f;
    }
}

/// <summary>Sine by table (4096 points, linear between them): a tenth of the cost of the library's, error under 1e-6.</summary>
public static class SineTable
{
    const int Size = 4096;
    static readonly float[] Table = Build();

    static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·<paramref name="cycles"/>) for any value of the phase in cycles.</summary>
    public static float Of(float cycles)
    {
        float x = (cycles - MathF.Floor(cycles)) * Size;
        int i = (int)x;
        if ((uint)i >= Size) i = 0;
        float f = x - i;
        return Table[i] + (Table[i + 1] - Table[i]) * f;
    }
}
