namespace Racing.Engine.Audio;

/// <summary>
/// Everything a moving vehicle makes besides its engine: tyre squeal and skid, the rumble of grass and the
/// crackle of gravel, wind, a nitro hiss, the scrape of a body along a wall, and impacts (each
/// <see cref="SoundGenerator.Restart"/> is one, as hard as <see cref="Setup.ImpactStrength"/>).
/// </summary>
public sealed class VehicleNoiseSynth : SoundGenerator<VehicleNoiseSynth.Setup>
{
    public struct Setup
    {
        /// <summary>Tyres sliding sideways or spinning, 0..1.</summary>
        public float Squeal;

        /// <summary>Locked wheels dragged along, 0..1.</summary>
        public float Skid;

        /// <summary>Wheels on grass, 0..1 (by speed and how many).</summary>
        public float Grass;

        /// <summary>Wheels on gravel, 0..1.</summary>
        public float Gravel;

        /// <summary>Wheels on a kerb, 0..1, drumming <see cref="KerbRate"/> times a second.</summary>
        public float Kerb;
        public float KerbRate;

        /// <summary>Rushing air, 0..1.</summary>
        public float Wind;

        /// <summary>Nitro, 0..1.</summary>
        public float Hiss;

        /// <summary>Body sliding along something, 0..1.</summary>
        public float Scrape;

        /// <summary>The next impact's strength, 0 (a tap) .. 1 (a heavy crash) and beyond.</summary>
        public float ImpactStrength;
    }

    Noise _noise;
    Svf _squealBand, _skidBand, _grassLow, _gravelLow, _gravelBand, _kerbLow, _windLow, _hissHigh, _scrapeBand, _grindBand, _crunchLow;
    Smoother _squeal, _skid, _grass, _gravel, _kerb, _wind, _hiss, _scrape;
    float _kerbPhase;
    float _wobble, _squealA, _squealB, _scrapeAm;
    float _impact, _impactDecay, _thump, _thumpFreq, _ring, _ringA, _ringB, _ringC, _impactLevel;
    int _sampleRate;

    public VehicleNoiseSynth(uint seed = 1) => _noise = new Noise(seed * 747796405u + 7);

    protected override void OnRestart()
    {
        float s = MathF.Max(0f, Current.ImpactStrength);
        if (!float.IsFinite(s) || s <= 0f) return;
        // Harder hits: louder, longer, and past a point the body rings.
        float level = MathF.Min(1.6f, MathF.Pow(s, 0.7f));
        if (level < _impact * _impactLevel) return;
        _impactLevel = level;
        _impact = 1f;
        _impactDecay = 18f / (1f + 2.5f * MathF.Min(s, 2f));
        _thumpFreq = 95f + 30f * MathF.Min(1f, s);
        _thump = 0f;
        _ring = s > 0.6f ? MathF.Min(1f, s - 0.4f) : 0f;
    }

    protected override void Render(Span<float> mono, float pitch, int sampleRate)
    {
        int rate = sampleRate;
        if (_sampleRate != rate)
        {
            _sampleRate = rate;
            _squeal.SetTime(0.04f, rate);
            _skid.SetTime(0.04f, rate);
            _grass.SetTime(0.08f, rate);
            _gravel.SetTime(0.08f, rate);
            _kerb.SetTime(0.05f, rate);
            _kerbLow.Set(220f, 0.5f, rate);
            _gravelLow.Set(140f, 0.2f, rate);
            _wind.SetTime(0.2f, rate);
            _hiss.SetTime(0.05f, rate);
            _scrape.SetTime(0.03f, rate);
            _skidBand.Set(520f, 0.6f, rate);
            _grassLow.Set(140f, 0.2f, rate);
            _gravelBand.Set(1600f, 0.5f, rate);
            _hissHigh.Set(4000f, 0.1f, rate);
            _scrapeBand.Set(2300f, 0.85f, rate);
            _grindBand.Set(380f, 0.7f, rate);
            _crunchLow.Set(1400f, 0.3f, rate);
        }
        _squealBand.Heal(); _skidBand.Heal(); _grassLow.Heal(); _gravelLow.Heal(); _gravelBand.Heal(); _kerbLow.Heal();
        _windLow.Heal(); _hissHigh.Heal(); _scrapeBand.Heal(); _grindBand.Heal(); _crunchLow.Heal();
        ref readonly var s = ref Current;
        float dt = 1f / rate;
        float tSqueal = Clamp01(s.Squeal), tSkid = Clamp01(s.Skid), tGrass = Clamp01(s.Grass), tGravel = Clamp01(s.Gravel);
        float tKerb = Clamp01(s.Kerb), kerbRate = float.IsFinite(s.KerbRate) ? Math.Clamp(s.KerbRate, 0f, 200f) : 0f;
        float tWind = Clamp01(s.Wind), tHiss = Clamp01(s.Hiss), tScrape = Clamp01(s.Scrape);
        // A car rolling quietly on the road costs nothing.
        if (tSqueal + tSkid + tGrass + tGravel + tKerb + tWind + tHiss + tScrape == 0f && _impact <= 1e-3f
            && _squeal.Value + _skid.Value + _grass.Value + _gravel.Value + _kerb.Value + _wind.Value + _hiss.Value + _scrape.Value < 1e-3f)
        {
            mono.Clear();
            return;
        }
        _windLow.Set(150f + 900f * _wind.Value, 0.3f, rate);
        _squealBand.Set(1150f * pitch, 0.9f, rate);

        for (int i = 0; i < mono.Length; i++)
        {
            float n = _noise.Next();
            float sample = 0f;

            float squeal = _squeal.Step(tSqueal);
            if (squeal > 1e-3f)
            {
                // Two tones that waver, over a ringing band of noise: the tyre's screech.
                _wobble += 6.3f * dt;
                if (_wobble > 1f) _wobble -= 1f;
                float fm = 1f + 0.025f * SineTable.Of(_wobble);
                _squealA += 1020f * fm * pitch * dt;
                _squealB += 1530f * fm * pitch * dt;
                if (_squealA > 1f) _squealA -= 1f;
                if (_squealB > 1f) _squealB -= 1f;
                _squealBand.Step(n);
                float tone = 0.5f * SineTable.Of(_squealA) + 0.3f * SineTable.Of(_squealB);
                sample += (tone + _squealBand.Band * 1.5f) * squeal * 0.35f;
            }
            float skid = _skid.Step(tSkid);
            if (skid > 1e-3f)
            {
                _skidBand.Step(n);
                sample += _skidBand.Band * skid * 0.8f;
            }
            float grass = _grass.Step(tGrass);
            if (grass > 1e-3f)
            {
                _grassLow.Step(n);
                sample += _grassLow.Low * grass * 1.6f;
            }
            float gravel = _gravel.Step(tGravel);
            if (gravel > 1e-3f)
            {
                // Sparse stones against the floor, over a low rumble.
                float stone = n > 1f - 0.02f * gravel ? 1f : 0f;
                _gravelBand.Step(stone * 4f + n * 0.1f);
                _gravelLow.Step(n);
                sample += (_gravelBand.Band * 0.6f + _gravelLow.Low * 1.2f) * gravel;
            }
            float kerb = _kerb.Step(tKerb);
            if (kerb > 1e-3f)
            {
                // The painted blocks drum under the tyres: a pulse per block, rounded off.
                _kerbPhase += kerbRate * dt;
                if (_kerbPhase >= 1f) _kerbPhase -= 1f;
                _kerbLow.Step((_kerbPhase < 0.5f ? 1f : -1f) + n * 0.3f);
                sample += _kerbLow.Low * kerb * 0.5f;
            }
            float wind = _wind.Step(tWind);
            if (wind > 1e-3f)
            {
                _windLow.Step(n);
                sample += _windLow.Low * wind * 0.9f;
            }
            float hiss = _hiss.Step(tHiss);
            if (hiss > 1e-3f) sample += _hissHigh.Step(n) * hiss * 0.3f;
            float scrape = _scrape.Step(tScrape);
            if (scrape > 1e-3f)
            {
                // Metal on concrete: a ringing high band and a low grind, both stuttering.
                _scrapeAm += (MathF.Abs(_noise.Next()) - _scrapeAm) * 0.004f;
                _scrapeBand.Step(n);
                _grindBand.Step(n);
                sample += (_scrapeBand.Band * 0.45f + _grindBand.Band * 0.6f) * scrape * (0.4f + 1.2f * _scrapeAm);
            }
            if (_impact > 1e-3f)
            {
                _thump += _thumpFreq * (0.5f + 0.5f * _impact) * dt;
                if (_thump > 1f) _thump -= 1f;
                _crunchLow.Step(n);
                float body = SineTable.Of(_thump) * 0.9f + _crunchLow.Low * 1.8f;
                if (_ring > 0f)
                {
                    _ringA += 431f * dt; _ringB += 977f * dt; _ringC += 1553f * dt;
                    _ringA -= MathF.Floor(_ringA); _ringB -= MathF.Floor(_ringB); _ringC -= MathF.Floor(_ringC);
                    body += _ring * 0.25f * (SineTable.Of(_ringA) + 0.7f * SineTable.Of(_ringB) + 0.5f * SineTable.Of(_ringC));
                }
                sample += body * _impact * _impactLevel * 0.7f;
                _impact *= 1f - _impactDecay * dt;
            }
            mono[i] = sample;
        }
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
