namespace Racing.Engine.Audio;

/// <summary>
/// A combustion engine from its numbers: a wavetable note at the firing frequency, its harmonics brighter
/// under load, combustion noise on each pulse, the rev limiter's stutter, a turbo's whistle and blow-off and
/// exhaust pops (each <see cref="SoundGenerator.Restart"/> is one pop).
/// </summary>
public sealed class EngineSynth : SoundGenerator<EngineSynth.Setup>
{
    public struct Setup
    {
        public float Rpm;
        public float MaxRpm;

        /// <summary>Pedal as the engine gets it, 0..1.</summary>
        public float Throttle;

        /// <summary>How hard the engine works, 0 (free or coasting) .. 1 (pulling against the car).</summary>
        public float Load;

        /// <summary>The rev limiter is cutting the spark.</summary>
        public bool Limiter;
    }

    const int TableSize = 2048;
    readonly float[] _light = new float[TableSize];
    readonly float[] _loaded = new float[TableSize];
    readonly EngineVoice _voice;
    Noise _noise;
    Svf _rasp;
    Svf _hiss;
    Smoother _rpm, _throttle, _load, _spool, _limiter;
    double _phase;
    float _limiterPhase;
    float _blowOff;
    float _pop;
    float _popTime;
    int _sampleRate;

    public EngineSynth(EngineVoice voice, uint seed = 1)
    {
        _voice = voice ?? throw new ArgumentNullException(nameof(voice));
        _noise = new Noise(seed * 2654435761u + 1);
        FillTable(_light, voice.Brightness * 0.5f, voice.Roughness * 0.6f);
        FillTable(_loaded, 0.35f + voice.Brightness * 0.65f, voice.Roughness);
        Settings.MaxRpm = 7000f;
    }

    public EngineVoice Voice => _voice;

    /// <summary>Firing frequency of a four-stroke engine, Hz.</summary>
    public static float FiringFrequency(float rpm, int cylinders) => rpm / 60f * Math.Max(1, cylinders) * 0.5f;

    /// <summary>
    /// One table cycle is two firing periods: even table harmonics are the firing note and its overtones,
    /// odd ones the half orders of uneven firing.
    /// </summary>
    static void FillTable(float[] table, float brightness, float roughness)
    {
        float falloff = 2.2f - 1.4f * Math.Clamp(brightness, 0f, 1f);
        float peak = 0f;
        for (int j = 0; j < TableSize; j++)
        {
            double th = 2.0 * Math.PI * j / TableSize;
            double s = 0;
            for (int k = 1; k <= 12; k++) s += Math.Sin(2 * k * th + k * 0.7) / Math.Pow(k, falloff);
            s += roughness * (0.3 * Math.Sin(th) + 0.18 * Math.Sin(3 * th + 1.1) + 0.08 * Math.Sin(5 * th + 0.4));
            table[j] = (float)s;
            peak = MathF.Max(peak, MathF.Abs(table[j]));
        }
        for (int j = 0; j < TableSize; j++) table[j] /= peak;
    }

    protected override void OnRestart()
    {
        if (!_voice.ExhaustPops) return;
        _pop = 1f;
        _popTime = 0f;
    }

    protected override void Render(Span<float> mono, float pitch, int sampleRate)
    {
        if (_sampleRate != sampleRate)
        {
            _sampleRate = sampleRate;
            _rpm.SetTime(0.015f, sampleRate);
            _throttle.SetTime(0.03f, sampleRate);
            _load.SetTime(0.05f, sampleRate);
            _spool.SetTime(0.6f, sampleRate);
            _limiter.SetTime(0.01f, sampleRate);
            _hiss.Set(3500f, 0.2f, sampleRate);
        }
        _rasp.Heal();
        _hiss.Heal();
        ref readonly var s = ref Current;
        float maxRpm = MathF.Max(1000f, s.MaxRpm);
        float targetRpm = MathF.Max(0f, s.Rpm);
        float targetThrottle = Math.Clamp(s.Throttle, 0f, 1f);
        float targetLoad = Math.Clamp(s.Load, 0f, 1f);
        float limiterTarget = s.Limiter ? 1f : 0f;
        int cylinders = Math.Max(1, _voice.Cylinders);
        float dt = 1f / sampleRate;
        float raspCut = 800f + targetRpm * 0.5f;
        _rasp.Set(raspCut, 0.3f, sampleRate);
        float spoolTarget = _voice.Turbo > 0f ? targetThrottle * Math.Clamp(targetRpm / maxRpm * 1.4f - 0.2f, 0f, 1f) : 0f;
        // Lifting off with the turbo spooled vents it.
        if (_voice.Turbo > 0f && _spool.Value > 0.5f && targetThrottle < 0.2f && _throttle.Value > 0.6f) _blowOff = MathF.Max(_blowOff, _spool.Value);

        for (int i = 0; i < mono.Length; i++)
        {
            float rpm = _rpm.Step(targetRpm);
            float throttle = _throttle.Step(targetThrottle);
            float load = _load.Step(targetLoad);
            float limit = _limiter.Step(limiterTarget);
            float spool = _spool.Step(spoolTarget);

            float f = FiringFrequency(rpm, cylinders) * 0.5f * pitch;
            _phase += f * dt;
            if (_phase >= 1.0) _phase -= Math.Floor(_phase);
            float pos = (float)_phase * TableSize;
            int j = (int)pos;
            float frac = pos - j;
            int j1 = (j + 1) & (TableSize - 1);
            j &= TableSize - 1;
            float light = _light[j] + (_light[j1] - _light[j]) * frac;
            float loaded = _loaded[j] + (_loaded[j1] - _loaded[j]) * frac;
            float tone = light + (loaded - light) * load;

            // Combustion noise, strongest just after each firing.
            float firing = (float)_phase * 2f;
            if (firing >= 1f) firing -= 1f;
            float pulse = (1f - firing) * (1f - firing);
            _rasp.Step(_noise.Next());
            float rasp = _rasp.Band * pulse * _voice.Rasp * (0.3f + 0.7f * throttle) * 2.5f;

            float level = (0.3f + 0.35f * throttle + 0.35f * load) * (0.55f + 0.45f * MathF.Min(1f, rpm / maxRpm));
            if (rpm < 1f) level = 0f;
            else if (rpm < 400f) level *= rpm / 400f;
            // The limiter cuts the spark in quick bursts.
            if (limit > 0.01f)
            {
                _limiterPhase += 16f * dt;
                if (_limiterPhase >= 1f) _limiterPhase -= 1f;
                level *= 1f - limit * (_limiterPhase < 0.45f ? 0.75f : 0f);
            }
            float sample = (tone * 0.8f + rasp) * level;

            if (spool > 0.01f)
            {
                float whine = SineTable.Of((float)_phase * 37f);
                sample += whine * spool * _voice.Turbo * 0.05f;
            }
            if (_blowOff > 0.001f)
            {
                float h = _hiss.Step(_noise.Next());
                sample += h * _blowOff * _voice.Turbo * 0.35f;
                _blowOff *= 1f - 6f * dt;
            }
            if (_pop > 0.001f)
            {
                // Two or three cracks within a tenth of a second.
                _popTime += dt;
                float crack = (_popTime % 0.045f) < 0.008f ? 1f : 0.1f;
                sample += _noise.Next() * _pop * crack * 1.6f;
                _pop *= 1f - 11f * dt;
            }
            mono[i] = sample * _voice.Volume * 0.6f;
        }
    }
}
