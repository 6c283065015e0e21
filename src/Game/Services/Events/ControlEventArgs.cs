namespace Racing.Game.Services.Events;

/// <summary>A control scheme was unlocked by video; <see cref="controlId"/> is its reward id ("107", "108" or "109").</summary>
public sealed class ControlEventArgs : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(ControlEventArgs));

    public string controlId = "";

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }

    public ControlEventArgs Fill(string controlId)
    {
        this.controlId = controlId;
        return this;
    }
}
