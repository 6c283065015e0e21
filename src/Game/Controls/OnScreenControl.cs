using Racing.Engine;
using Racing.Game.Core;
using Racing.Game.Vehicles;

namespace Racing.Game.Controls;

/// <summary>
/// One on-screen driving control: a button, a pedal, the wheel, the stick or the tilt pad. The control rig
/// ticks the controls in use once per frame; each adds what it asks of the car, then publishes its own
/// held state.
/// </summary>
public abstract class OnScreenControl : Component
{
    // Both lines are built once: every control writes one per frame.
    internal const string HeldLine = "真假?True";
    internal const string ReleasedLine = "真假?False";

    /// <summary>A finger (or the mouse) is on the control.</summary>
    public abstract bool Held { get; }

    /// <summary>Adds this control's demand for the frame to <paramref name="input"/>.</summary>
    public abstract void Apply(float dt, ref VehicleInput input);

    /// <summary>Forgets any finger and returns to rest (the scheme was switched away or the rig hidden).</summary>
    public virtual void Release() { }

    /// <summary>Publishes the held state into the flag shared by the on-screen controls, and logs it.</summary>
    public void Publish()
    {
        bool held = Held;
        Helper.pressing = held;
        Log.Info(held ? HeldLine : ReleasedLine);
    }
}
