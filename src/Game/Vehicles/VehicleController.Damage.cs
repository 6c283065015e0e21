using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

// Contacts: dents in the body, and side contacts kept from lifting or rolling the car.
public partial class VehicleController
{
    /// <summary>How long after a side contact the car's rise and roll stay limited, s.</summary>
    const float SideContactHold = 0.6f;

    /// <summary>Upward speed a side contact may leave a car with, m/s.</summary>
    const float MaxSideContactRise = 1.2f;

    /// <summary>Roll and pitch rate a side contact may leave a car with, rad/s.</summary>
    const float MaxSideContactTiltRate = 1.2f;

    float _damageCooldown;
    float _sideContactTimer;

    protected override void OnCollisionEnter(Collision collision)
    {
        var normal = collision.Normal;
        // A wall, a post or another car's flank: for a moment the car may not be lifted or rolled by it.
        if (MathF.Abs(normal.Y) < 0.7f) _sideContactTimer = SideContactHold;
        if (_damage == null || _damageCooldown > 0f) return;
        float strength = collision.Strength;
        if (!(strength > 4f)) return;
        // Landings on the road are the suspension's business.
        if (Vector3.Dot(normal, Transform.Up) > 0.7f) return;
        float depth = MathF.Min(0.12f, (strength - 4f) * 0.012f);
        _damage.Dent(collision.Point, normal, depth, 0.4f + MathF.Min(0.5f, strength * 0.02f));
        _damageCooldown = 0.1f;
    }

    /// <summary>Right after a step: a side contact made in it may not leave the car rising or rolling.</summary>
    void AfterStep()
    {
        var rb = _rb;
        if (rb == null || _sideContactTimer <= 0f || !Enabled) return;
        var vel = rb.Velocity;
        var angVel = rb.AngularVelocity;
        if (MathUtil.IsFinite(vel) && MathUtil.IsFinite(angVel)) LimitSideContact(rb, ref vel, ref angVel);
    }

    /// <summary>
    /// After a side contact the solver's answer to a corner digging into a wall can have the car climb it or
    /// roll over it; a vertical wall gives no reason to rise, so the rise and the roll are held to what a
    /// car on its springs does anyway.
    /// </summary>
    void LimitSideContact(Rigidbody rb, ref Vector3 vel, ref Vector3 angVel)
    {
        // Rising off the road, whatever its slope: along the car's own up (a car climbing a hill keeps its pace).
        var up = Transform.Up;
        float rise = Vector3.Dot(vel, up);
        if (rise > MaxSideContactRise)
        {
            vel -= up * (rise - MaxSideContactRise);
            rb.Velocity = vel;
        }
        // Roll and pitch: the spin about any horizontal axis; the yaw (the glance off the wall) is left alone.
        var tilt = angVel - Vector3.UnitY * angVel.Y;
        float rate = tilt.Length();
        if (rate > MaxSideContactTiltRate)
        {
            angVel -= tilt * (1f - MaxSideContactTiltRate / rate);
            rb.AngularVelocity = angVel;
        }
    }

    /// <summary>Undoes all collision damage of the body.</summary>
    public void Repair() => _damage?.Repair();
}
