using Racing.Engine.UI;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// A hold-to-drive button (gas, brake, left, right, handbrake, boost) on an object with a <see cref="Button"/>.
/// It counts as held while the button is pressed and interactive, so the race's switching off of the
/// handbrake button below 50 km/h also releases it.
/// </summary>
public sealed class DrivingButton : OnScreenControl
{
    public DrivingButtonRole role;

    /// <summary>The face's colour while held (a clear change, not a shade); unset keeps the face as it is.</summary>
    public Racing.Engine.Rendering.Color? heldColor;

    /// <summary>How much the button grows while held.</summary>
    public float heldScale = 1.06f;

    Button? _button;
    Image? _face;
    UiRect? _rect;
    Racing.Engine.Rendering.Color _restColor;
    System.Numerics.Vector2 _restSize;
    bool _shownHeld;

    Button? Button => _button ??= GetComponent<Button>();

    protected override void Awake()
    {
        _face = GetComponent<Image>();
        _rect = GetComponent<UiRect>();
        if (_face != null) _restColor = _face.Color;
        if (_rect != null) _restSize = _rect.Size;
    }

    protected override void LateUpdate()
    {
        bool held = Held;
        if (held == _shownHeld) return;
        _shownHeld = held;
        if (_face != null && heldColor is { } c) _face.Color = held ? c : _restColor;
        if (_rect != null) _rect.Size = held ? _restSize * heldScale : _restSize;
    }

    public override bool Held
    {
        get
        {
            var b = Button;
            return b != null && b.IsPressed && b.Interactable && b.IsActiveAndEnabled;
        }
    }

    public override void Apply(float dt, ref VehicleInput input)
    {
        if (!Held) return;
        switch (role)
        {
            case DrivingButtonRole.Gas: input.Throttle = 1f; break;
            case DrivingButtonRole.Brake: input.Brake = 1f; break;
            case DrivingButtonRole.Left: input.Steer -= 1f; break;
            case DrivingButtonRole.Right: input.Steer += 1f; break;
            case DrivingButtonRole.Handbrake: input.Handbrake = true; break;
            case DrivingButtonRole.Boost: input.Boost = true; break;
        }
    }
}
