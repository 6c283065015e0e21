namespace Racing.Game.Services.Events;

/// <summary>A car was unlocked by video; <see cref="carId"/> is the reward id text ("101"), not a car number.</summary>
public sealed class UnlockCarEventArgs : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(UnlockCarEventArgs));

    public string carId = "";

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }

    public UnlockCarEventArgs Fill(string carId)
    {
        this.carId = carId;
        return this;
    }
}
