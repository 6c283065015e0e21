namespace Racing.Game.Cameras;

/// <summary>The race camera's views, in the order the camera button steps through them.</summary>
public enum ChaseView
{
    Chase,
    FarChase,
    Bumper,
    Top,
    Orbit,
}
