namespace Racing.Game.Services.Events;

/// <summary>An object that the reference pool can recycle.</summary>
public interface IReference
{
    /// <summary>Resets the object for reuse.</summary>
    void Clear();
}
