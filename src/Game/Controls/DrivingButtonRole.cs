namespace Racing.Game.Controls;

/// <summary>What an on-screen driving button asks for while it is held.</summary>
public enum DrivingButtonRole
{
    Gas,
    Brake,
    Left,
    Right,
    Handbrake,
    Boost,
}
