/*
 * Checks the chase camera against walls, a tree, view switching and speed effects, in a race
 * fixture that supplies the car, the HUD and the camera. Each test spawns the player's car, runs
 * frames so that the camera follows it, then reads the camera's transform, lens or shake. The car
 * faces -Z here, so "behind" means a larger Z. Obstacles are plain box colliders, and physics
 * raycasts between car and camera decide whether something solid stands in the way.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Game.Cameras;

namespace Racing.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class CameraTests : IDisposable
{
    readonly RaceHudFixture _f = new();

    public void Dispose() => _f.Dispose();

    ChaseCamera Cam => _f.Camera!;

    /// <summary>A wide wall across the road, its near face <paramref name="behind"/> metres behind the car.</summary>
    void WallBehind(float behind)
    {
        var wall = _f.Runtime.CreateObject("Wall");
        // The box is 1 m thick and 10 m high, so its centre lies half a metre beyond the near face
        // and it stands from Y 0 to 10. With behind = 3 it fills Z 3 to 4.
        wall.Transform.Position = new Vector3(0f, 5f, behind + 0.5f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 10f, 1f));
    }

    [Theory]
    [InlineData(ChaseView.Chase)]
    [InlineData(ChaseView.FarChase)]
    [InlineData(ChaseView.Orbit)]
    [InlineData(ChaseView.Top)]
    public void The_camera_stays_on_the_car_s_side_of_a_wall(ChaseView view)
    {
        var car = _f.SpawnCar(player: true);
        WallBehind(3f);
        Cam.SetView(view);

        // The check starts with the first frame, without settling time, so a camera that passes
        // through the wall on its way to its place fails as well.
        for (int frame = 0; frame < 360; frame++)
        {
            _f.Host.RunFrame();
            var eye = Cam.Transform.Position;
            var pivot = car.Transform.Position + Vector3.UnitY * 1.1f;
            // Never beyond the wall's face, and nothing solid between the car and the camera.
            Assert.True(eye.Z < 3f || eye.Y > 10f, $"frame {frame}: camera at {eye}");
            var toEye = eye - pivot;
            // The ray is as long as the distance to the camera, so a wall behind the camera does
            // not count as a hit.
            Assert.False(_f.Runtime.Physics.Raycast(pivot, toEye, toEye.Length(), car.Body), $"frame {frame}: wall between car and camera at {eye}");
        }
    }

    [Fact]
    public void Behind_a_tree_the_camera_comes_in_front_of_the_trunk_and_eases_back_out_once_it_is_gone()
    {
        var car = _f.SpawnCar(player: true);
        _f.Host.RunSeconds(1f);
        // Distance with nothing in the way, taken after a second of settling; the later checks
        // measure against it.
        float free = Vector3.Distance(Cam.Transform.Position, car.Transform.Position);
        var eyeBefore = Cam.Transform.Position;

        // A trunk just beside the line from the car to the camera, as the roadside trees stand.
        var tree = _f.Runtime.CreateObject("Tree");
        var between = (car.Transform.Position + eyeBefore) / 2f;
        // The trunk is 0.5 m wide and its centre is 0.35 m aside, so it covers 0.10 to 0.60 m from
        // the midpoint. A thin ray down the middle would miss it by 0.1 m, yet the camera still
        // has to pull in.
        tree.Transform.Position = new Vector3(between.X + 0.35f, 3f, between.Z);
        tree.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 8f, 0.5f));
        for (int frame = 0; frame < 60; frame++)
        {
            _f.Host.RunFrame();
            var eye = Cam.Transform.Position;
            var target = car.Transform.Position + Vector3.UnitY * 0.5f;
            // Cast from the camera towards a point 0.5 m above the car's origin, the opposite way
            // to the wall test, on each frame while the camera pulls in.
            var toCar = target - eye;
            Assert.False(_f.Runtime.Physics.Raycast(eye, toCar, toCar.Length(), car.Body), $"frame {frame}: the tree hides the car from {eye}");
        }
        float pulled = Vector3.Distance(Cam.Transform.Position, car.Transform.Position);
        Assert.True(pulled < free - 1f, $"at {pulled} m, {free} m without the tree");

        _f.Runtime.Destroy(tree);
        _f.Host.RunFrames(6);
        float easing = Vector3.Distance(Cam.Transform.Position, car.Transform.Position);
        // Six frames after the trunk is gone the camera must have moved out, but not snapped back.
        // The range cannot be empty, because pulled was just shown to be more than 1 m below free.
        Assert.InRange(easing, pulled + 0.05f, free - 0.3f);
        _f.Host.RunSeconds(3f);
        // The last argument is a number of decimals: both distances are rounded to 0.1 m before
        // they are compared.
        Assert.Equal(free, Vector3.Distance(Cam.Transform.Position, car.Transform.Position), 1);
    }

    [Fact]
    public void Without_a_wall_the_chase_camera_sits_behind_and_above_looking_at_the_car()
    {
        var car = _f.SpawnCar(player: true);
        _f.Host.RunSeconds(1f);

        var eye = Cam.Transform.Position;
        Assert.Equal(Cam.chaseDistance, eye.Z - car.Transform.Position.Z, 0.3f);
        Assert.InRange(eye.Y, 1.5f, 3.5f);
        // A dot product above 0.95 allows the view direction to miss the car's origin by about
        // 18°.
        Assert.True(Vector3.Dot(Cam.Transform.Forward, Vector3.Normalize(car.Transform.Position - eye)) > 0.95f);
    }

    [Fact]
    public void The_C_key_and_the_camera_button_step_through_every_view_and_name_it()
    {
        _f.SpawnCar(player: true);
        var seen = new List<ChaseView> { Cam.view };
        _f.Hud.CameraButton!.Click();
        seen.Add(Cam.view);
        // One click and four key presses make five steps, so the list holds six views and ends
        // where it began. The key is released for a frame in each round so that the next press is
        // a new one, and each handler is removed after its frame.
        for (int i = 0; i < 4; i++)
        {
            _f.Host.FeedInput += PressC;
            _f.Host.RunFrame();
            _f.Host.FeedInput -= PressC;
            _f.Host.FeedInput += ReleaseC;
            _f.Host.RunFrame();
            _f.Host.FeedInput -= ReleaseC;
            seen.Add(Cam.view);
        }

        Assert.Equal([ChaseView.Chase, ChaseView.FarChase, ChaseView.Bumper, ChaseView.Top, ChaseView.Orbit, ChaseView.Chase], seen);
        Assert.Equal(Racing.Game.Core.Helper.GetString("Text.Level.CameraChase"), Cam.viewLabel!.Content);

        static void PressC(Input input) => input.SetKey(Key.C, true);
        static void ReleaseC(Input input) => input.SetKey(Key.C, false);
    }

    [Fact]
    public void Speed_widens_the_view_and_shakes_it_a_little_more_under_nitro_and_never_in_the_bumper_view()
    {
        var car = _f.SpawnCar(player: true);
        var lens = Cam.GetComponent<Racing.Engine.Rendering.Camera>()!;
        _f.Host.RunSeconds(1f);
        float still = lens.FieldOfView;
        Assert.Equal(0f, Cam.ShakeDegrees);

        // This handler is never removed, so the throttle stays down for the rest of the test,
        // through the nitro and bumper checks too.
        _f.Host.FeedInput += input => input.SetKey(Key.Up, true);
        bool fast = _f.Host.RunUntil(() => car.speed > 110f, maxFrames: 60 * 30);
        Assert.True(fast, $"speed {car.speed} scene {_f.Runtime.Scenes.ActiveScene.Name} cam destroyed {Cam.IsDestroyed} car {car.Transform.Position}");
        // Half a second's worth of frames at 60 a second lets lens and shake catch up with the
        // speed before they are recorded as the baseline for nitro.
        _f.Host.RunFrames(30);
        float wide = lens.FieldOfView, shake = Cam.ShakeDegrees;
        Assert.True(wide > still + 5f, $"{still}° at rest, {wide}° at {car.speed:F0} km/h");
        Assert.InRange(shake, 0.01f, 0.5f);

        _f.Host.FeedInput += input => input.SetKey(Key.LeftShift, true);
        _f.Host.RunSeconds(1f);
        // Shows that the boost is really in force, so that the wider view and stronger shake below
        // can be put down to it.
        Assert.True(car.boostInput > 1f);
        Assert.True(lens.FieldOfView > wide + 3f, $"{lens.FieldOfView}° under nitro against {wide}°");
        Assert.True(Cam.ShakeDegrees > shake + 0.2f);

        // the bumper view widens too, but does not shake
        Cam.SetView(ChaseView.Bumper);
        _f.Host.RunFrames(2);
        Assert.Equal(0f, Cam.ShakeDegrees);
        Assert.True(lens.FieldOfView > still + 5f);
    }
}
