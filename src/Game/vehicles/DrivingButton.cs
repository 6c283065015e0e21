using Racing.Engine.UI;

namespace Racing.Game.Vehicles;

/// <summary>
/// A hold-to-drive button (gas, brake, left, right, handbrake, boost) on an object with a <see cref="Button"/>.
/// It counts as held while the button is pressed and interactive, so the race's switching off of the
/// handbrake button below 50 km/h also releases it.
/// </summary>
public sealed class DrivingButton : OnScreenControl
{
    public DrivingButtonRole role;

    Button? _button;

    Button? Button => _button ??= GetComponent<Button>();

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
