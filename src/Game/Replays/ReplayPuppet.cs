/*
 * Puts a car model where recorded samples say, without running any physics. On waking it finds the
 * wheels and tail lamps and stores their rest state; each Show call then rebuilds the pose from
 * one CarFrame plus that rest state. Only the wheel spin angle accumulates from call to call, so
 * the other pose values can jump to any frame. The engine is optional, and Show feeds it only
 * after AddEngine.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Audio;
using Racing.Engine.Rendering;
using Racing.Game.Vehicles;

namespace Racing.Game.Replays;

/// <summary>
/// A car as a replay or a ghost shows it: the model alone, no body and no collider, put where the samples say,
/// its wheels steered, sprung and spun, its brake lamps lit, and (when given a voice) its engine heard.
/// </summary>
public class ReplayPuppet : Component
{
    /// <summary>
    /// The order matters: the index picks the component of WheelSpin and WheelDrop, and indices 0
    /// and 1 are the wheels that steer.
    /// </summary>
    static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    readonly Transform?[] _wheels = new Transform?[4];
    readonly Vector3[] _restPosition = new Vector3[4];
    readonly Quaternion[] _restRotation = new Quaternion[4];
    readonly float[] _spinAngle = new float[4];
    MeshRenderer? _tailLamps;
    Color _tailGlow;
    bool _lit;
    EngineSynth? _engine;
    AudioSource? _engineSource;

    /// <summary>The last frame shown.</summary>
    public CarFrame Frame { get; private set; }


    protected override void Awake()
    {
        var root = Transform;
        for (int i = 0; i < 4; i++)
        {
            var w = root.FindDeep(WheelNames[i]);
            _wheels[i] = w;
            if (w == null) continue;
            // Rest poses are taken relative to the car, so Show can reapply them under any car
            // position and rotation.
            _restPosition[i] = root.InverseTransformPoint(w.Position);
            _restRotation[i] = Quaternion.Normalize(Quaternion.Inverse(root.Rotation) * w.Rotation);
        }
        var lamps = root.FindDeep("TailLights")?.GameObject.GetComponent<MeshRenderer>();
        if (lamps?.Material is { } own)
        {
            _tailLamps = lamps;
            _tailGlow = own.Emission;
        }
    }

    /// <summary>Gives the car an engine note; <paramref name="volume"/> 0 keeps it silent.</summary>
    public void AddEngine(EngineVoice voice, float maxRpm, float volume)
    {
        var p = Transform.Position;
        // The seed comes from where the car stands at this call, so cars in different places
        // normally get different ones; the final OR keeps it from being zero.
        _engine = new EngineSynth(voice, (uint)(BitConverter.SingleToInt32Bits(p.X) * 31 + BitConverter.SingleToInt32Bits(p.Z)) | 1u);
        _engine.Settings.MaxRpm = maxRpm;
        _engineSource = GameObject.AddComponent<AudioSource>(s =>
        {
            s.Generator = _engine;
            s.Group = AudioGroup.Engine;
            s.MinDistance = 6f;
            s.MaxDistance = 200f;
            s.Volume = volume;
        });
    }

    /// <summary>Makes every part see-through, casting no shadow (the ghost).</summary>
    public void MakeTranslucent(float opacity)
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Material is not { } m) continue;
            var c = m.BaseColor;
            // Opacity is set outright but emission is multiplied, so a second call with 0.5 leaves
            // a quarter of the glow.
            m.BaseColor = new Color(c.R, c.G, c.B, opacity);
            m.Emission = new Color(m.Emission.R * opacity, m.Emission.G * opacity, m.Emission.B * opacity);
            r.CastShadows = false;
        }
        foreach (var l in GetComponentsInChildren<Light>(includeInactive: true)) l.Enabled = false;
    }

    /// <summary>Shows the car as <paramref name="f"/> says; <paramref name="dt"/> turns the wheels on by their spin.</summary>
    public void Show(in CarFrame f, float dt)
    {
        Frame = f;
        var root = Transform;
        root.SetPositionAndRotation(f.Position, f.Rotation);
        var rot = f.Rotation;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            if (w == null) continue;
            float spin = Component(f.WheelSpin, i);
            // The remainder keeps the angle within one turn: 6.0 plus 20 rad/s for 0.1 s gives
            // 8.0, stored as about 1.72. Reverse spin stays negative.
            _spinAngle[i] = (_spinAngle[i] + spin * dt) % (MathF.PI * 2f);
            var local = _restPosition[i] + new Vector3(0f, Component(f.WheelDrop, i), 0f);
            var steer = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -f.Steer * MathUtil.Deg2Rad) : Quaternion.Identity;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_spinAngle[i]);
            // Rotations apply from right to left: rest pose, rolling, steering, then the car's
            // own. Swapping steer and turn would tilt the steering axis as the wheel rolls.
            w.SetPositionAndRotation(f.Position + Vector3.Transform(local, rot), rot * steer * turn * _restRotation[i]);
        }
        bool lit = (f.Flags & CarFrameFlags.BrakeLamps) != 0;
        // The material is written only when the lamp state changes.
        if (_tailLamps?.Material is { } lamp && lit != _lit)
        {
            _lit = lit;
            lamp.Emission = lit ? BrakeLights.BrakeGlow : _tailGlow;
        }
        if (_engine != null)
        {
            ref var e = ref _engine.Settings;
            e.Rpm = MathF.Max(f.Rpm, 1f);
            // Throttle is inferred here: brake lamps off and speed above 2 count as pressing.
            bool pressing = (f.Flags & CarFrameFlags.BrakeLamps) == 0 && f.Speed > 2f;
            e.Throttle = pressing ? 0.6f : 0.1f;
            e.Load = pressing ? 0.6f : 0.1f;
            e.Limiter = false;
        }
    }

    public void SetEngineVolume(float volume)
    {
        if (_engineSource != null) _engineSource.Volume = volume;
    }

    static float Component(Vector4 v, int c) => c switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

}
