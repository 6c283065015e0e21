/*
 * Checks how a showroom camera circles a spot, answers touch drags and settles once its orbit is
 * switched off. The constructor resets the game's statics and builds one scene: an empty object as
 * the target, a camera object carrying both the vehicle camera and the orbit, and a canvas with
 * one button. Each test then moves time on through the host, because the camera's position and yaw
 * are read only after frames have run. Touches enter through the host's FeedInput hook.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;
using Racing.Game.Tests.Services;

namespace Racing.Game.Tests.Vehicles;

[Collection("Game")]
public sealed class ShowroomCameraTests : IDisposable
{
    readonly TestServices _s;
    readonly VehicleCamera _camera;
    readonly ShowroomOrbit _orbit;
    readonly Vector3 _spot = new(2f, 0f, -4f);

    public ShowroomCameraTests()
    {
        GameStatics.ResetAll();
        _s = TestServices.Make();
        var spot = _s.Runtime.CreateObject("SpawnPosition");
        spot.Transform.Position = _spot;
        var go = _s.Runtime.CreateObject("ShowroomCamera");
        go.AddComponent<Camera>();
        _camera = go.AddComponent<VehicleCamera>(c => c.target = spot.Transform);
        _orbit = go.AddComponent<ShowroomOrbit>();
        // A widget in a corner, to press on.
        var canvasObject = _s.Runtime.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var button = canvasObject.CreateChild("Next");
        button.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(200, 200));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        _s.Host.RunFrame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Measures the angle from where the camera really is, apart from the orbit's own Yaw. An
    /// offset toward -Z gives 0 degrees and one toward +X gives 90, wrapped into a full turn.
    /// </summary>
    float YawAroundSpot()
    {
        var d = _camera.Transform.Position - _spot;
        return MathUtil.Wrap360(MathF.Atan2(d.X, -d.Z) * MathUtil.Rad2Deg);
    }

    /// <summary>
    /// Presses at the start point, moves in equal steps and releases at the end point. With 10
    /// frames the finger is down for 11, since both ends are included. The feed is cleared last so
    /// that later frames get no more touches from here.
    /// </summary>
    void Drag(Vector2 from, float dx, int frames = 10)
    {
        for (int i = 0; i <= frames; i++)
        {
            var at = from + new Vector2(dx * i / frames, 0f);
            _s.Host.FeedInput = input => input.SetTouch(0, at, down: true);
            _s.Host.RunFrame();
        }
        _s.Host.FeedInput = input => input.SetTouch(0, from + new Vector2(dx, 0f), down: false);
        _s.Host.RunFrame();
        _s.Host.FeedInput = null;
    }

    [Fact]
    public void Switched_on_it_circles_the_car_slowly_and_always_looks_at_it()
    {
        _s.Host.RunSeconds(3f);
        float before = YawAroundSpot();
        _s.Host.RunSeconds(2f);
        // The signed wrap keeps a step across north small: from 350 to 10 degrees counts as 20,
        // not -340.
        float turned = MathUtil.WrapSigned180(YawAroundSpot() - before);

        Assert.InRange(turned, _orbit.autoSpeed * 2f * 0.7f, _orbit.autoSpeed * 2f * 1.3f);
        var toCar = Vector3.Normalize(_spot + Vector3.UnitY * _camera.lookHeight - _camera.Transform.Position);
        Assert.True(Vector3.Dot(_camera.Transform.Forward, toCar) > 0.999f);
    }

    [Fact]
    public void A_drag_on_the_empty_screen_turns_it_and_a_drag_on_a_widget_does_not()
    {
        // With the automatic turning off, a change in yaw can come only from the drag.
        _orbit.autoSpeed = 0f;
        _s.Host.RunFrame();
        float start = _orbit.Yaw;
        // The press starts on the button but ends at x = 500, beyond its 200 units of width, so
        // where the drag begins is what counts.
        Drag(new Vector2(100, 100), 400f);
        Assert.Equal(start, _orbit.Yaw, 0.01f);

        Drag(new Vector2(900, 500), 400f);
        // Dragging right lowers the yaw: 400 units are 400 / 1080, or about 0.37, of dragDegrees.
        Assert.Equal(-400f * _orbit.dragDegrees / 1080f, MathUtil.WrapSigned180(_orbit.Yaw - start), 0.5f);
    }

    [Fact]
    public void Switched_off_it_glides_to_the_framing_shot_and_holds_it()
    {
        _s.Host.RunSeconds(4f);
        _orbit.Enabled = false;
        _s.Host.RunSeconds(3f);
        var held = _camera.Transform.Position;
        _s.Host.RunSeconds(2f);

        Assert.True(Vector3.Distance(held, _camera.Transform.Position) < 0.01f);
        Assert.Equal(_camera.framingYaw, YawAroundSpot(), 0.5f);
        Assert.Equal(_camera.framingDistance, Vector3.Distance(_camera.Transform.Position, _spot + Vector3.UnitY * _camera.lookHeight), 0.05f);
    }
}
