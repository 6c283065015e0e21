using Racing.Engine;

namespace Racing.Game.Garage;

/// <summary>The factory colour of a car (0..1 channels), which the paint shop gives back.</summary>
public class CarOriginalColor : Component
{
    public float R;
    public float G;
    public float B;
}
