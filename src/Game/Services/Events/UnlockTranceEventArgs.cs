namespace Racing.Game.Services.Events;

/// <summary>A track or the other modes were unlocked by video.</summary>
public sealed class UnlockTranceEventArgs : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(UnlockTranceEventArgs));

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }

    public UnlockTranceEventArgs Fill() => this;
}
