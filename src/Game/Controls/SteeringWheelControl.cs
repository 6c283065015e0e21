using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Hud;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// An on-screen steering wheel: grab it and drag round its centre to turn it; let go and it springs back.
/// Put it on an object with a <see cref="UiRect"/> and a round <see cref="Image"/> (the rim); it draws its
/// spokes itself, as solid bars that turn with the wheel.
/// </summary>
public sealed class SteeringWheelControl : OnScreenControl, IPointerHandler
{
    /// <summary>Wheel angle at full lock, degrees either way.</summary>
    public float maxAngle = 120f;

    /// <summary>How fast the released wheel turns back to the centre, degrees per second.</summary>
    public float returnSpeed = 540f;

    public Color spokeColor = new(1f, 1f, 1f, 0.85f);
    public Color markColor = new(1f, 0.55f, 0.1f, 1f);

    static readonly float[] SpokeAngles = [90f, 180f, 270f];

    float _angle;
    int _finger = -1;
    bool _grip;
    float _lastPointerAngle;
    UiRect? _rect;
    Image[] _spokes = [];
    UiRect? _mark;

    /// <summary>Current wheel angle, degrees, positive clockwise (to the right).</summary>
    public float Angle => _angle;

    public override bool Held => _finger >= 0;

    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        float size = _rect?.Size.X ?? 360f;
        _spokes = new Image[SpokeAngles.Length];
        for (int i = 0; i < _spokes.Length; i++) _spokes[i] = HudShapes.Bar(GameObject, "Spoke", size * 0.07f, size * 0.3f, spokeColor);
        var hub = HudShapes.Dot(GameObject, "Hub", size * 0.26f, new Color(0.1f, 0.1f, 0.12f, 0.85f));
        hub.BorderWidth = 4f;
        hub.BorderColor = spokeColor;
        _mark = HudShapes.Dot(GameObject, "TopMark", size * 0.11f, markColor).GetComponent<UiRect>();
        Layout();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (_finger >= 0) return;
        _finger = e.FingerId;
        _grip = !NearHub(e);
        if (_grip) _lastPointerAngle = PointerAngle(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.FingerId != _finger) return;
        // Close to the hub the angle jumps about with every pixel: hold the wheel where it is, and take
        // a fresh grip once the finger is out on the wheel again.
        if (NearHub(e))
        {
            _grip = false;
            return;
        }
        float a = PointerAngle(e);
        if (_grip) _angle = Math.Clamp(_angle + MathUtil.WrapSigned180(a - _lastPointerAngle), -maxAngle, maxAngle);
        _grip = true;
        _lastPointerAngle = a;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.FingerId == _finger) _finger = -1;
    }

    public override void Release()
    {
        _finger = -1;
        _angle = 0f;
        Layout();
    }

    public override void Apply(float dt, ref VehicleInput input)
    {
        if (_finger < 0 && _angle != 0f) _angle = MathUtil.MoveTowards(_angle, 0f, returnSpeed * dt);
        input.Steer += maxAngle > 0f ? _angle / maxAngle : 0f;
        Layout();
    }

    static bool NearHub(in PointerEvent e) => Vector2.Distance(e.Position, e.TargetRect.Center) < e.TargetRect.Width * 0.08f;

    static float PointerAngle(in PointerEvent e)
    {
        var d = e.Position - e.TargetRect.Center;
        return MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
    }

    void Layout()
    {
        float size = _rect?.Size.X ?? 360f;
        for (int s = 0; s < SpokeAngles.Length; s++)
            HudShapes.Aim(_spokes[s], _angle + SpokeAngles[s], size * 0.1f, size * 0.43f);
        if (_mark != null) HudShapes.Place(_mark, _angle, size * 0.46f);
    }
}
