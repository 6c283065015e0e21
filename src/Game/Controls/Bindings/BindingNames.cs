using Racing.Engine;
using Racing.Game.Core;

namespace Racing.Game.Controls.Bindings;

/// <summary>What the player reads for an action, a key and a pad input, in the game's language.</summary>
public static class BindingNames
{
    public static string Of(DrivingAction action) => Helper.GetString("Text.Controls." + action);

    public static string Of(Key key) => key switch
    {
        Key.None => Helper.GetString("Text.Keys.None"),
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        _ => Helper.GetString("Text.Keys." + key),
    };

    public static string Of(PadInput pad) => pad switch
    {
        PadInput.None => Helper.GetString("Text.Keys.None"),
        PadInput.A or PadInput.B or PadInput.X or PadInput.Y => pad.ToString(),
        _ => Helper.GetString("Text.Pad." + pad),
    };

    /// <summary>The action's bindings as one line: its keys, or its pad input when <paramref name="pad"/>.</summary>
    public static string Bound(ActionBinding b, bool pad)
    {
        if (pad) return Of(b.Pad);
        if (b.First == Key.None) return Of(b.Second);
        return b.Second == Key.None ? Of(b.First) : Of(b.First) + " / " + Of(b.Second);
    }
}
