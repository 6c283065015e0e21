namespace Racing.Game.Services.Events;

/// <summary>A paint was unlocked by video.</summary>
public sealed class UnlockColor : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(UnlockColor));

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }

    public UnlockColor Fill() => this;
}
