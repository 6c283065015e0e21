namespace Racing.Game.Services.Events;

/// <summary>A repair video was watched.</summary>
public sealed class RepairCarArgs : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(RepairCarArgs));

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }

    public RepairCarArgs Fill() => this;
}
