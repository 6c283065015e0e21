namespace Racing.Game.Services.Events;

/// <summary>Gold was added; the paint shop refreshes its video icons.</summary>
public sealed class ChangeColorVideoIcon : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(ChangeColorVideoIcon));

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }
}
