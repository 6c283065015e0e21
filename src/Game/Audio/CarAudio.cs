using System.Numerics;
using Racing.Engine;
using Racing.Engine.Audio;
using Racing.Game.Vehicles;

namespace Racing.Game.Audio;

/// <summary>
/// The sound of one car: its engine from the powertrain's numbers, and its tyres, surface, wind, nitro,
/// scrapes and impacts from the wheels and the body's contacts. The player's car is heard close; the others
/// fade with distance and shift in pitch as they pass.
/// </summary>
public sealed class CarAudio : Component
{
    /// <summary>The car's engine voice, set on the template.</summary>
    public EngineVoice voice = new();

    const float ScrapeHold = 0.35f;

    /// <summary>Length of one painted block of a kerb, m: the rumble's beat follows speed over it.</summary>
    const float KerbStripe = 1f;

    VehicleController? _car;
    EngineSynth? _engine;
    VehicleNoiseSynth? _noise;
    AudioSource? _engineSource;
    AudioSource? _noiseSource;
    int _lastUpshifts;
    float _lastThrottle;
    float _scrapeTimer;
    float _scrapeLevel;
    float _pendingImpact;
    float _mass = 1300f;

    public AudioSource? EngineSource => _engineSource;
    public AudioSource? NoiseSource => _noiseSource;
    public EngineSynth? Engine => _engine;
    public VehicleNoiseSynth? Noise => _noise;

    protected override void Awake()
    {
        _car = GetComponent<VehicleController>();
        if (_car == null)
        {
            Log.Error($"CarAudio on '{Name}' needs a VehicleController.");
            Enabled = false;
            return;
        }
        _mass = _car.Body?.Mass ?? _mass;
        // Seeded from where the car was made: every car its own noise, the same from run to run.
        var p = Transform.Position;
        uint seed = (uint)(BitConverter.SingleToInt32Bits(p.X) * 31 + BitConverter.SingleToInt32Bits(p.Z)) | 1u;
        _engine = new EngineSynth(voice, seed);
        _noise = new VehicleNoiseSynth(seed);
        _engine.Settings.MaxRpm = _car.Powertrain.MaxRpm;
        _engineSource = AddSource(_engine, AudioGroup.Engine);
        _noiseSource = AddSource(_noise, AudioGroup.Effects);
        _lastUpshifts = _car.Powertrain.Upshifts;
    }

    AudioSource AddSource(SoundGenerator generator, AudioGroup group) =>
        GameObject.AddComponent<AudioSource>(s =>
        {
            s.Generator = generator;
            s.Group = group;
            s.MinDistance = 6f;
            s.MaxDistance = 260f;
        });

    protected override void LateUpdate()
    {
        var car = _car;
        if (car == null || _engine == null || _noise == null) return;
        bool player = CompareTag("Player") || VehicleRegistry.activePlayerVehicle == car;
        // Frozen world, frozen car: silent rather than holding one note.
        float level = Time.TimeScale > 0f ? 1f : 0f;
        if (_engineSource != null)
        {
            _engineSource.Volume = (player ? 1f : 0.85f) * level;
            _engineSource.MinDistance = player ? 8f : 5f;
            // The camera rides with the player's car: no shift there, only for the cars going by.
            _engineSource.DopplerLevel = player ? 0f : 1f;
        }
        if (_noiseSource != null)
        {
            _noiseSource.Volume = level;
            _noiseSource.MinDistance = player ? 8f : 5f;
            _noiseSource.DopplerLevel = player ? 0f : 1f;
        }

        var pt = car.Powertrain;
        float throttle = car.EngineThrottle;
        ref var e = ref _engine.Settings;
        e.Rpm = car.EngineRPM;
        e.MaxRpm = pt.MaxRpm;
        e.Throttle = throttle;
        e.Load = EngineLoad(pt, throttle);
        e.Limiter = throttle > 0.5f && car.EngineRPM >= pt.MaxRpm * 0.965f;
        if (voice.ExhaustPops)
        {
            bool upshift = pt.Upshifts != _lastUpshifts;
            bool liftOff = _lastThrottle > 0.7f && throttle < 0.1f && car.EngineRPM > pt.MaxRpm * 0.6f;
            if (upshift || liftOff) _engine.Restart();
        }
        _lastUpshifts = pt.Upshifts;
        _lastThrottle = throttle;

        float speed = car.speed / 3.6f;
        ref var n = ref _noise.Settings;
        float squeal = 0f, skid = 0f, grass = 0f, gravel = 0f, kerb = 0f;
        int grounded = 0;
        foreach (var w in car.Wheels)
        {
            if (!w.Grounded) continue;
            grounded++;
            float ground = MathF.Abs(w.GroundSpeed);
            squeal = MathF.Max(squeal, SquealFor(w.CombinedSlip, MathF.Max(ground, MathF.Abs(w.Omega * w.Radius))));
            if (w.Locked) skid = MathF.Max(skid, MathF.Min(1f, ground / 15f));
            switch (w.Surface)
            {
                case GroundSurface.Grass or GroundSurface.Sand: grass += 0.25f; break;
                case GroundSurface.Gravel: gravel += 0.25f; break;
                case GroundSurface.Kerb: kerb += 0.25f; break;
            }
        }
        float rumble = MathF.Min(1f, speed / 12f);
        n.Squeal = squeal;
        n.Skid = skid;
        n.Grass = grass * rumble;
        n.Gravel = gravel * rumble;
        n.Kerb = MathF.Min(1f, kerb * 2f) * rumble;
        n.KerbRate = speed / KerbStripe;
        // Wind is what the player hears round their own car; another car's is lost under its engine.
        n.Wind = player ? WindFor(speed) : 0f;
        n.Hiss = car.boostInput > 1f && throttle > 0.05f ? 1f : 0f;

        float dt = Time.DeltaTime;
        if (_scrapeTimer > 0f) _scrapeTimer -= dt;
        n.Scrape = _scrapeTimer > 0f ? _scrapeLevel * MathF.Min(1f, _scrapeTimer / 0.1f) : 0f;
        if (_pendingImpact > 0f)
        {
            n.ImpactStrength = _pendingImpact;
            _noise.Restart();
            _pendingImpact = 0f;
        }
    }

    /// <summary>How hard the engine works: pulling through a closed clutch, slipping it, or revving free.</summary>
    public static float EngineLoad(Powertrain pt, float throttle)
    {
        if (pt.Gear == 0 || pt.Shifting) return throttle * 0.2f;
        return pt.Locked ? throttle : throttle * 0.8f;
    }

    /// <summary>Squeal from a wheel's combined slip (1 is the grip peak) and how fast its tread moves, 0..1: none below the peak.</summary>
    public static float SquealFor(float combinedSlip, float treadSpeed)
    {
        if (!float.IsFinite(combinedSlip) || combinedSlip <= 1.1f) return 0f;
        float past = MathF.Min(1f, (combinedSlip - 1.1f) / 1.2f);
        return past * Math.Clamp((treadSpeed - 1f) / 4f, 0f, 1f);
    }

    /// <summary>Wind noise from speed, m/s: nothing at a crawl, growing with the square of speed.</summary>
    public static float WindFor(float speed)
    {
        float x = Math.Clamp(speed / 70f, 0f, 1f);
        return x * x;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float strength = collision.Strength;
        if (!float.IsFinite(strength)) return;
        var normal = collision.Normal;
        var rel = collision.RelativeVelocity;
        var along = rel - normal * Vector3.Dot(rel, normal);
        float slide = along.Length();
        bool landing = Vector3.Dot(normal, Transform.Up) > 0.7f;
        if (landing && strength < 4f) return;
        // Glancing: a scrape that lasts while the car keeps rubbing along (each new wall piece renews it).
        if (!landing && slide > 3f && strength < slide)
        {
            _scrapeLevel = _scrapeTimer > 0f ? MathF.Max(_scrapeLevel, Math.Clamp(slide / 25f, 0.2f, 1f)) : Math.Clamp(slide / 25f, 0.2f, 1f);
            _scrapeTimer = ScrapeHold;
        }
        if (strength > 1.5f) _pendingImpact = MathF.Max(_pendingImpact, ImpactFor(strength, _mass));
    }

    /// <summary>Impact strength for the synthesizer from the closing speed (m/s) and the car's mass: about 1 for a 50 km/h hit of a mid-sized car.</summary>
    public static float ImpactFor(float closingSpeed, float mass) => MathF.Max(0f, closingSpeed) * MathF.Max(100f, mass) / 1300f / 14f;
}
