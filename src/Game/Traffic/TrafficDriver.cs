using System.Numerics;
using Racing.Engine;
using Racing.Game.Vehicles;

namespace Racing.Game.Traffic;

/// <summary>
/// Drives a car along the traffic network's lanes: steers at a point ahead on its lane, keeps to the lane's
/// limit and slows for bends, keeps its distance from any car on its path (the player's included) and stops
/// for it, and waits at a junction while another car is crossing. Takes a random way on at every fork.
/// </summary>
public sealed class TrafficDriver : IVehicleDriver
{
    /// <summary>Gap kept to the car ahead when stopped, metres (bumper to bumper, about).</summary>
    public const float StandingGap = 5f;
    const float CarLength = 4.6f;
    const float PathHalfWidth = 2.8f;
    const float Deceleration = 3f;
    const float LookStep = 2.5f;
    const int LookSteps = 26;
    /// <summary>How near a junction's lane end a car asks to cross it.</summary>
    public const float JunctionApproach = 16f;

    readonly TrafficManager _manager;
    readonly Random _random;
    readonly int _index;

    public TrafficDriver(TrafficManager manager, int index, int seed)
    {
        _manager = manager;
        _index = index;
        _random = new Random(seed);
    }

    public int Lane { get; private set; }
    public int NextLane { get; private set; } = -1;
    public float Along { get; private set; }
    /// <summary>The speed the driver wants now (m/s), for tests and the curious.</summary>
    public float DesiredSpeed { get; private set; }
    public VehicleInput LastInput { get; private set; }
    /// <summary>The junction this driver holds while crossing, or -1.</summary>
    public int HeldJunction { get; internal set; } = -1;

    TrafficNetwork Network => _manager.network!;

    public void PlaceOn(int lane, float along)
    {
        Lane = lane;
        Along = along;
        NextLane = PickNext(lane);
        _manager.ReleaseJunction(this);
    }

    int PickNext(int lane)
    {
        var next = Network.Lanes[lane].Next;
        return next.Count == 0 ? -1 : next[_random.Next(next.Count)];
    }

    /// <summary>A point a distance ahead of the car's place, running on into the next lane.</summary>
    Vector3 Ahead(float distance)
    {
        var lane = Network.Lanes[Lane];
        float d = Along + distance;
        if (d <= lane.Length || NextLane < 0) return lane.PointAt(d);
        return Network.Lanes[NextLane].PointAt(d - lane.Length);
    }

    public void Drive(VehicleController car, float dt, ref VehicleInput input)
    {
        if (_manager.network == null) return;
        var pos = car.Transform.Position;
        var lane = Network.Lanes[Lane];
        Along = lane.Project(pos, Along);
        if (Along >= lane.Length - 0.5f && NextLane >= 0)
        {
            Lane = NextLane;
            lane = Network.Lanes[Lane];
            Along = lane.Project(pos, 0f);
            NextLane = PickNext(Lane);
        }
        if (HeldJunction >= 0 && _manager.ClearOfJunction(this, pos)) _manager.ReleaseJunction(this);

        var forward = car.Transform.Forward;
        var right = car.Transform.Right;
        float v = car.Body != null ? Vector3.Dot(car.Body.Velocity, forward) : car.speed / 3.6f;

        // Steer at a point ahead that moves out with speed.
        var target = Ahead(5f + MathF.Max(0f, v) * 0.45f);
        var to = target - pos;
        float angle = MathF.Atan2(Vector3.Dot(to, right), MathF.Max(0.1f, Vector3.Dot(to, forward)));
        input.Steer = Math.Clamp(angle / (MathF.Max(10f, car.Tuning.SteerAngle) * MathUtil.Deg2Rad), -1f, 1f);

        // Speed: the lane's limit, bends ahead, the car ahead, the junction ahead.
        float desired = lane.SpeedLimit;
        var prev = pos;
        var prevDir = forward;
        float gap = float.MaxValue;
        for (int k = 1; k <= LookSteps; k++)
        {
            float dist = k * LookStep;
            var p = Ahead(dist);
            var seg = p - prev;
            if (seg.LengthSquared() > 1e-4f)
            {
                var dir = Vector3.Normalize(seg);
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(dir, prevDir), -1f, 1f));
                if (k > 1 && turn > 0.01f)
                {
                    float radius = LookStep / turn;
                    float bend = MathF.Sqrt(3.2f * radius);
                    desired = MathF.Min(desired, MathF.Sqrt(bend * bend + 2f * Deceleration * MathF.Max(0f, dist - LookStep)));
                }
                prevDir = dir;
            }
            prev = p;
            if (gap == float.MaxValue && _manager.CarNear(p, PathHalfWidth, car)) gap = dist - CarLength;
        }
        if (gap < float.MaxValue) desired = MathF.Min(desired, StoppingSpeed(gap - StandingGap));

        float toEnd = lane.Length - Along;
        if (lane.EndJunction >= 0 && toEnd < JunctionApproach && HeldJunction != lane.EndJunction)
        {
            if (!_manager.TryHoldJunction(this, lane.EndJunction)) desired = MathF.Min(desired, StoppingSpeed(toEnd - 2f));
        }
        DesiredSpeed = desired;

        float error = desired - v;
        if (desired < 0.3f && v < 1.5f)
        {
            // Held on the handbrake: the brake pedal at a standstill would select reverse.
            input.Throttle = 0f;
            input.Brake = 0f;
            input.Handbrake = true;
        }
        else if (error > 0)
        {
            input.Throttle = Math.Clamp(0.15f + error * 0.25f, 0f, 0.8f);
            input.Brake = 0f;
        }
        else
        {
            input.Throttle = 0f;
            input.Brake = v > 1f ? Math.Clamp(0.1f - error * 0.6f, 0f, 1f) : 0f;
            input.Handbrake = v <= 1f;
        }
        LastInput = input;
        _manager.NoteProgress(_index, pos);
    }

    static float StoppingSpeed(float room) => room <= 0f ? 0f : MathF.Sqrt(2f * Deceleration * room);
}
