namespace Racing.Game.Services.Events;

/// <summary>A gold video was watched.</summary>
public sealed class AddCoinEventArgs : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(AddCoinEventArgs));

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }

    public AddCoinEventArgs Fill() => this;
}
