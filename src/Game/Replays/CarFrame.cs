using System.Numerics;

namespace Racing.Game.Replays;

/// <summary>Lamps and effects a car shows in one sample.</summary>
[Flags]
public enum CarFrameFlags : byte
{
    None = 0,
    BrakeLamps = 1,
    Boost = 2,
    Flame = 4,
    EngineRunning = 8,
}

/// <summary>
/// One sample of one car: its pose, the wheels as drawn, the numbers the engine sound and the dashboard need,
/// and its place in the race. Times are seconds on the recording's clock (scaled time since the recording began).
/// </summary>
public struct CarFrame
{
    public float Time;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Front wheels' steering angle, degrees, positive to the right.</summary>
    public float Steer;

    /// <summary>Each wheel's centre below (negative) or above its rest height, m: FL, FR, RL, RR.</summary>
    public Vector4 WheelDrop;

    /// <summary>Each wheel's spin, rad/s, positive rolling forward.</summary>
    public Vector4 WheelSpin;

    public float Rpm;

    /// <summary>km/h.</summary>
    public float Speed;

    /// <summary>Nitro tank, 0..1.</summary>
    public float Nitro;

    /// <summary>Laps done plus the share of the current lap (the ranking score).</summary>
    public float Score;

    public sbyte Gear;
    public CarFrameFlags Flags;

    /// <summary>Dents the body has taken so far.</summary>
    public ushort Dents;

    /// <summary>The frame between <paramref name="a"/> (at 0) and <paramref name="b"/> (at 1).</summary>
    public static CarFrame Lerp(in CarFrame a, in CarFrame b, float t)
    {
        var f = t < 0.5f ? a : b;
        f.Time = a.Time + (b.Time - a.Time) * t;
        f.Position = Vector3.Lerp(a.Position, b.Position, t);
        f.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
        f.Steer = a.Steer + (b.Steer - a.Steer) * t;
        f.WheelDrop = Vector4.Lerp(a.WheelDrop, b.WheelDrop, t);
        f.WheelSpin = Vector4.Lerp(a.WheelSpin, b.WheelSpin, t);
        f.Rpm = a.Rpm + (b.Rpm - a.Rpm) * t;
        f.Speed = a.Speed + (b.Speed - a.Speed) * t;
        f.Nitro = a.Nitro + (b.Nitro - a.Nitro) * t;
        f.Score = a.Score + (b.Score - a.Score) * t;
        return f;
    }
}
