namespace Racing.Game.Services.Events;

/// <summary>A control scheme was unlocked; <see cref="joyId"/> is 1 tilt, 2 steering wheel, 3 joystick.</summary>
public sealed class UpdateOperation : GlobalEventArgs
{
    public static readonly int EventId = EventIds.For(typeof(UpdateOperation));

    public int joyId;

    public override int Id => EventId;

    // Fields keep their last values; every firing site sets the fields it uses.
    public override void Clear() { }
}
