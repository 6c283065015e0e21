using Racing.Engine;

namespace Racing.Game.Garage;

/// <summary>
/// The factory colour of a car (0..1 channels), which the paint shop gives back. While the car is shown it
/// hands its colour to the paint shop every frame; in the garage only the car on show is active.
/// </summary>
public class CarOriginalColor : Component
{
    public float R;
    public float G;
    public float B;

    protected override void Update()
    {
        CarColCustomization.r = R;
        CarColCustomization.g = G;
        CarColCustomization.b = B;
    }
}
