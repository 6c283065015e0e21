using System.Numerics;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Hud;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// An on-screen stick: press on its base and drag. Up is gas, down is brake, sideways steers; the knob
/// follows the finger within the base and snaps back to the centre when let go. Put it on an object with
/// a <see cref="UiRect"/> and a round <see cref="Image"/> (the base); it draws its knob itself.
/// </summary>
public sealed class JoystickControl : OnScreenControl, IPointerHandler
{
    /// <summary>Share of the travel near the centre that asks for nothing.</summary>
    public float deadZone = 0.12f;

    public Color knobColor = new(1f, 1f, 1f, 0.8f);

    int _finger = -1;
    Vector2 _stick;
    UiRect? _rect;
    UiRect? _knob;

    /// <summary>Stick position, each axis -1..1; X right, Y down (screen way round).</summary>
    public Vector2 Stick => _stick;

    public override bool Held => _finger >= 0;

    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        float size = _rect?.Size.X ?? 320f;
        var knob = HudShapes.Dot(GameObject, "Knob", size * 0.42f, knobColor);
        knob.BorderWidth = 5f;
        knob.BorderColor = new Color(0.15f, 0.15f, 0.18f, 0.6f);
        _knob = knob.GetComponent<UiRect>();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (_finger >= 0) return;
        _finger = e.FingerId;
        Track(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.FingerId == _finger) Track(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.FingerId != _finger) return;
        Release();
    }

    public override void Release()
    {
        _finger = -1;
        _stick = Vector2.Zero;
        PlaceKnob();
    }

    public override void Apply(float dt, ref VehicleInput input)
    {
        float x = Shaped(_stick.X), y = Shaped(_stick.Y);
        input.Steer += x;
        if (y < 0f) input.Throttle = MathF.Max(input.Throttle, -y);
        else input.Brake = MathF.Max(input.Brake, y);
    }

    void Track(in PointerEvent e)
    {
        float travel = e.TargetRect.Width * 0.5f;
        if (!(travel > 0f)) return;
        var v = (e.Position - e.TargetRect.Center) / travel;
        float length = v.Length();
        _stick = length > 1f ? v / length : v;
        PlaceKnob();
    }

    float Shaped(float v)
    {
        float a = MathF.Abs(v);
        if (a <= deadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }

    void PlaceKnob()
    {
        if (_knob == null) return;
        float travel = (_rect?.Size.X ?? 320f) * 0.5f;
        _knob.Offset = _stick * travel * 0.72f;
    }
}
