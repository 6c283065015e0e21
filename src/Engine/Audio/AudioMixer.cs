namespace Racing.Engine.Audio;

/// <summary>How loud one voice is in each ear, and its frequency factor, as the game last set it.</summary>
public struct VoiceMix
{
    public float GainLeft;
    public float GainRight;
    public float Pitch;
    public AudioGroup Group;
    public bool Active;
}

/// <summary>Volume of the master and of each group, 0..1.</summary>
public struct BusVolumes
{
    public float Master;
    public float Engine;
    public float Effects;
    public float Interface;
    public float Music;

    public readonly float Of(AudioGroup g) => g switch
    {
        AudioGroup.Engine => Engine,
        AudioGroup.Effects => Effects,
        AudioGroup.Interface => Interface,
        _ => Music,
    };
}

/// <summary>
/// Sums every voice into an interleaved stereo block, each through its group's volume and the master, then
/// through a limiter that keeps the output under <see cref="Ceiling"/> whatever is playing. The game thread
/// attaches voices and sets their gains; <see cref="Render"/> runs on the audio thread (or on the game thread
/// when there is no device) and allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 64;
    const int Block = 256;
    const float Inaudible = 0.002f;

    readonly SoundGenerator?[] _generators = new SoundGenerator?[MaxVoices];
    readonly HandOver<VoiceMix>[] _mix = new HandOver<VoiceMix>[MaxVoices];
    readonly bool[] _used = new bool[MaxVoices];

    // audio-thread state
    readonly SoundGenerator?[] _seen = new SoundGenerator?[MaxVoices];
    readonly float[] _lastLeft = new float[MaxVoices];
    readonly float[] _lastRight = new float[MaxVoices];
    readonly float[] _scratch = new float[Block];
    readonly HandOver<BusVolumes> _bus = new();
    readonly float _release;
    float _limiterGain = 1f;
    AudioTap? _tap;

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        for (int i = 0; i < MaxVoices; i++) _mix[i] = new HandOver<VoiceMix>();
        _bus.Value = new BusVolumes { Master = 1f, Engine = 1f, Effects = 1f, Interface = 1f, Music = 1f };
        _bus.Publish();
        _release = 1f - MathF.Exp(-1f / (0.12f * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Peak the limiter allows, of full scale.</summary>
    public float Ceiling { get; } = 0.89f;

    /// <summary>Voices attached now.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>Main thread: the volumes handed over at the next <see cref="Publish"/>.</summary>
    public ref BusVolumes Volumes => ref _bus.Value;

    /// <summary>How much the limiter turned the mix down at the end of the last block (1: not at all).</summary>
    public float LimiterGain => Volatile.Read(ref _limiterGain);

    // ---- game thread ----------------------------------------------------------------------------

    /// <summary>Gives a generator a voice, silent until <see cref="SetVoice"/>; -1 when all voices are taken.</summary>
    public int Attach(SoundGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        for (int i = 0; i < MaxVoices; i++)
        {
            if (_used[i]) continue;
            _used[i] = true;
            _mix[i].Value = new VoiceMix { Pitch = 1f };
            _mix[i].Publish();
            Volatile.Write(ref _generators[i], generator);
            VoiceCount++;
            return i;
        }
        return -1;
    }

    public void Detach(int voice)
    {
        if ((uint)voice >= MaxVoices || !_used[voice]) return;
        _used[voice] = false;
        _mix[voice].Value = default;
        _mix[voice].Publish();
        Volatile.Write(ref _generators[voice], null);
        VoiceCount--;
    }

    public void SetVoice(int voice, float gainLeft, float gainRight, float pitch, AudioGroup group)
    {
        if ((uint)voice >= MaxVoices || !_used[voice]) return;
        ref var m = ref _mix[voice].Value;
        m.GainLeft = Safe(gainLeft);
        m.GainRight = Safe(gainRight);
        m.Pitch = float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;
        m.Group = group;
        m.Active = true;
    }

    /// <summary>Hands this frame's gains, volumes and every generator's settings to the audio thread.</summary>
    public void Publish()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!_used[i]) continue;
            _mix[i].Publish();
            _generators[i]?.Publish();
        }
        _bus.Publish();
    }

    /// <summary>Sends a mono copy of everything rendered from now on into the tap (null stops).</summary>
    public void SetTap(AudioTap? tap) => Volatile.Write(ref _tap, tap);

    static float Safe(float g) => float.IsFinite(g) ? Math.Clamp(g, 0f, 4f) : 0f;

    // ---- audio thread ---------------------------------------------------------------------------

    /// <summary>Fills an interleaved stereo buffer (left, right, ...).</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(Block, frames - done);
            RenderBlock(stereo.Slice(done * 2, n * 2), n);
            done += n;
        }
        if (stereo.Length > frames * 2) stereo[^1] = 0f;
    }

    void RenderBlock(Span<float> output, int n)
    {
        output.Clear();
        ref readonly var bus = ref _bus.Read();
        float master = Safe(bus.Master);
        var mono = _scratch.AsSpan(0, n);
        float inv = 1f / n;
        for (int v = 0; v < MaxVoices; v++)
        {
            var gen = Volatile.Read(ref _generators[v]);
            if (gen == null)
            {
                _seen[v] = null;
                continue;
            }
            if (!ReferenceEquals(gen, _seen[v]))
            {
                _seen[v] = gen;
                _lastLeft[v] = 0f;
                _lastRight[v] = 0f;
            }
            ref readonly var mix = ref _mix[v].Read();
            float group = mix.Active ? master * Safe(bus.Of(mix.Group)) : 0f;
            float left = mix.GainLeft * group, right = mix.GainRight * group;
            float l0 = _lastLeft[v], r0 = _lastRight[v];
            _lastLeft[v] = left;
            _lastRight[v] = right;
            // Below -54 dB in both ears a voice is not heard among the rest: skip its work.
            if (l0 < Inaudible && r0 < Inaudible && left < Inaudible && right < Inaudible) continue;

            gen.RenderBlock(mono, mix.Pitch, SampleRate);
            float dl = (left - l0) * inv, dr = (right - r0) * inv;
            for (int i = 0; i < n; i++)
            {
                float s = mono[i];
                if (!float.IsFinite(s)) s = 0f;
                l0 += dl;
                r0 += dr;
                output[2 * i] += s * l0;
                output[2 * i + 1] += s * r0;
            }
        }

        // Limiter: instant attack, so no sample passes the ceiling; slow release, so it does not pump.
        float g = _limiterGain;
        float ceiling = Ceiling;
        for (int i = 0; i < n; i++)
        {
            float l = output[2 * i], r = output[2 * i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            g += (1f - g) * _release;
            if (peak * g > ceiling) g = ceiling / peak;
            output[2 * i] = l * g;
            output[2 * i + 1] = r * g;
        }
        Volatile.Write(ref _limiterGain, g);

        var tap = Volatile.Read(ref _tap);
        tap?.WriteStereo(output);
    }
}
