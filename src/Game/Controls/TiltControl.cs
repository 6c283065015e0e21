using System.Numerics;
using Racing.Engine.UI;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// Tilt steering. A desktop has no lean sensor, so the lean is emulated: while the mouse (or a finger) is
/// held on the tilt scheme, on its pedals or on the empty screen, sliding it sideways from where it was
/// pressed leans the phone that way; let go and the phone eases back to level. Put it on the scheme's
/// full-screen panel, with the pedals as children so that a press on a pedal also leans.
/// </summary>
public sealed class TiltControl : OnScreenControl, IPointerHandler
{
    /// <summary>Sideways slide (canvas units) that gives full lock.</summary>
    public float fullLeanDistance = 320f;

    /// <summary>Lean that asks for nothing, as a phone held nearly level.</summary>
    public float deadZone = 0.04f;

    /// <summary>Settling time of the lean, as a phone's sensor filter smooths it, seconds.</summary>
    public float leanSmoothTime = 0.08f;

    /// <summary>The level's bubble, moved sideways by the lean (optional).</summary>
    public UiRect? levelBubble;

    /// <summary>How far the bubble moves either way at full lean.</summary>
    public float bubbleTravel = 150f;

    int _finger = -1;
    float _pressX;
    float _target;
    float _lean;
    float _leanVelocity;

    /// <summary>Current lean, -1 (left) .. 1 (right).</summary>
    public float Lean => _lean;

    public override bool Held => _finger >= 0;

    public void OnPointerDown(PointerEvent e)
    {
        if (_finger >= 0) return;
        _finger = e.FingerId;
        _pressX = e.Position.X;
        _target = 0f;
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.FingerId != _finger || !(fullLeanDistance > 0f)) return;
        _target = Math.Clamp((e.Position.X - _pressX) / fullLeanDistance, -1f, 1f);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.FingerId != _finger) return;
        _finger = -1;
        _target = 0f;
    }

    public override void Release()
    {
        _finger = -1;
        _target = _lean = _leanVelocity = 0f;
        PlaceBubble();
    }

    public override void Apply(float dt, ref VehicleInput input)
    {
        _lean = Smoothing.Damp(_lean, _target, ref _leanVelocity, leanSmoothTime, dt);
        float a = MathF.Abs(_lean);
        if (a > deadZone) input.Steer += MathF.Sign(_lean) * (a - deadZone) / (1f - deadZone);
        PlaceBubble();
    }

    void PlaceBubble()
    {
        if (levelBubble != null) levelBubble.Offset = new Vector2(_lean * bubbleTravel, levelBubble.Offset.Y);
    }
}
