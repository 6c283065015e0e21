using System.Numerics;
using Racing.Content.Scenes;
using Racing.Engine;
using Racing.Engine.Hosting;
using Racing.Engine.UI;
using Racing.Game.Controls;
using Racing.Game.Vehicles;
using Xunit.Abstractions;

namespace Racing.Game.Tests.Vehicles;

/// <summary>
/// The same scripted hands lap the proving ground once through the keyboard and once through the on-screen
/// buttons, boosting whenever the tank allows: the lap times come out within 2 % of each other.
/// </summary>
[Collection("Game")]
public sealed class TouchAndKeyboardLapTests : IDisposable
{
    readonly ITestOutputHelper _out;

    public TouchAndKeyboardLapTests(ITestOutputHelper output)
    {
        _out = output;
        GameStatics.ResetAll();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
    }

    /// <summary>What the hands want this frame: digital, as keys and buttons are.</summary>
    readonly record struct Hands(bool Gas, bool Brake, bool Left, bool Right, bool Boost);

    /// <summary>
    /// Follows the hard computer line: steers toward a point ahead, holds the gas below the line's speed and
    /// brakes well above it, and boosts on a full tank until it is empty.
    /// </summary>
    sealed class Pilot(WaypointContainer line)
    {
        int _target = 1;
        bool _boosting;

        public Hands Decide(VehicleController car)
        {
            var pos = car.Transform.Position;
            var points = line.waypoints;
            int n = points.Count;
            for (int guard = 0; guard < n && Flat(points[_target].Position - pos).Length() < 12f + car.speed / 10f; guard++) _target = (_target + 1) % n;
            var local = Vector3.Transform(points[_target].Position - pos, Quaternion.Conjugate(car.Transform.Rotation));
            float angle = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg;
            float target = MathF.Min(line.targetSpeeds[_target], line.targetSpeeds[(_target + 3) % n]) * 0.92f;
            if (car.Nitro >= 1f) _boosting = true;
            if (car.Nitro <= 0f) _boosting = false;
            bool gas = car.speed < target;
            bool brake = car.speed > target + 12f;
            return new Hands(gas, brake, angle < -2f, angle > 2f, _boosting && gas && MathF.Abs(angle) < 6f);
        }

        static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }

    /// <summary>The second lap's time, s, with the hands on the keys or on the screen.</summary>
    float FlyingLap(bool touch)
    {
        using var rt = new Runtime(new RuntimeOptions { Log = new Log(writeToConsole: false) });
        var host = new HeadlessHost(rt, 1f / 60f);
        var pg = ProvingGroundScene.Build(rt, new ProvingGroundOptions { PlayerCar = 8, ComputerCars = [], Visuals = true });
        var car = pg.Player!;
        var rig = rt.FindObjectOfType<MobileControls>()!;
        rig.SetMobileController(0);
        var pilot = new Pilot(pg.AiWaypointSets[2]);
        rt.Ui.Layout();
        Vector2 At(string path)
        {
            var t = rig.Transform;
            foreach (var name in path.Split('/')) t = t.FindDeep(name)!;
            var rect = t.GameObject.GetComponent<UiRect>()!.Rect;
            return rect.Center * t.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        }
        var gasAt = At("Buttons/Gas");
        var brakeAt = At("Buttons/Brake");
        var leftAt = At("Buttons/Left");
        var rightAt = At("Buttons/Right");
        var boostAt = At("Shared/Boost");

        host.FeedInput = input =>
        {
            var h = pilot.Decide(car);
            if (touch)
            {
                // A thumb for each button, as on a phone.
                input.SetTouch(0, gasAt, h.Gas);
                input.SetTouch(1, brakeAt, h.Brake);
                input.SetTouch(2, leftAt, h.Left);
                input.SetTouch(3, rightAt, h.Right);
                input.SetTouch(4, boostAt, h.Boost);
            }
            else
            {
                input.SetKey(Key.Up, h.Gas);
                input.SetKey(Key.Down, h.Brake);
                input.SetKey(Key.Left, h.Left);
                input.SetKey(Key.Right, h.Right);
                input.SetKey(Key.LeftShift, h.Boost);
            }
        };

        // Laps counted as the car's place on the centre line wraps round.
        var lapStarts = new List<float>();
        int lastRow = -1;
        host.RunUntil(() =>
        {
            int row = car.RoadRow;
            if (lastRow > 0 && row >= 0 && row < lastRow - 500) lapStarts.Add(rt.Time.ScaledTime);
            if (row >= 0) lastRow = row;
            return lapStarts.Count >= 3;
        }, 60 * 400);
        Assert.True(lapStarts.Count >= 3, $"only {lapStarts.Count} line crossings ({(touch ? "touch" : "keys")})");
        Assert.Equal(0, car.Rescues);
        return lapStarts[2] - lapStarts[1];
    }

    [Fact]
    public void Touch_and_keyboard_lap_within_two_percent()
    {
        float keys = FlyingLap(touch: false);
        float touch = FlyingLap(touch: true);
        _out.WriteLine($"lap with the keyboard {keys:F2} s, with the on-screen buttons {touch:F2} s");
        Assert.True(MathF.Abs(touch - keys) / keys < 0.02f, $"keyboard {keys:F2} s, touch {touch:F2} s");
    }
}
