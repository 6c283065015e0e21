namespace Racing.Game.Services.Events;

/// <summary>A gift-pack video was watched.</summary>
public sealed class GiftEventArgs : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(GiftEventArgs));

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }

    public GiftEventArgs Fill() => this;
}
