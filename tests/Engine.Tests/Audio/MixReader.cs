/*
 * Turns a mixer's output into numbers that tests can assert on. Solo sets up a mixer with a single
 * voice, Render pulls interleaved stereo from it, Channel picks one ear, and the remaining methods
 * measure level or pitch on plain samples. Rendering moves the sound forward, so two Render calls
 * in a row return consecutive stretches.
 */
using Racing.Engine.Audio;

namespace Racing.Engine.Tests.Audio;

/// <summary>Renders a mixer and measures what came out.</summary>
public static class MixReader
{
    /// <summary>Interleaved stereo for this long.</summary>
    public static float[] Render(AudioMixer mixer, float seconds)
    {
        // Truncates to whole frames before doubling, so left and right stay paired: 1/60 s at
        // 22050 Hz gives 367 frames and 734 floats, not 735.
        var buffer = new float[(int)(seconds * mixer.SampleRate) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    public static float[] Channel(float[] stereo, int channel)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = stereo[2 * i + channel];
        return mono;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        // Empty input gives 0 here instead of the NaN of 0 / 0.
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Magnitude of one frequency (Goertzel).</summary>
    public static double Magnitude(ReadOnlySpan<float> x, double frequency, int rate)
    {
        double w = 2 * Math.PI * frequency / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Dividing by the length makes results comparable between buffers; a steady sine of
        // amplitude 1 measures about 0.5. The input must not be empty.
        return Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) / x.Length;
    }

    /// <summary>The strongest frequency between two bounds, searched every half hertz.</summary>
    public static double PeakFrequency(ReadOnlySpan<float> x, int rate, double low, double high)
    {
        double best = 0, bestF = low;
        for (double f = low; f <= high; f += 0.5)
        {
            double m = Magnitude(x, f, rate);
            // Strictly greater, so the lowest of equal peaks wins and pure silence returns the
            // lower bound.
            if (m > best)
            {
                best = m;
                bestF = f;
            }
        }
        return bestF;
    }

    /// <summary>A mixer with one generator at full gain in both ears.</summary>
    public static AudioMixer Solo(SoundGenerator generator, int rate = 22050, float gain = 1f)
    {
        var mixer = new AudioMixer(rate);
        int v = mixer.Attach(generator);
        mixer.SetVoice(v, gain, gain, 1f, AudioGroup.Effects);
        // The voice and its gains are set before the publish, so the first Render already has
        // them.
        mixer.Publish();
        return mixer;
    }
}
