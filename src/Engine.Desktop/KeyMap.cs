/*
 * Translates raylib's key and pad button codes to and from the engine's own, from one hand-written
 * key table. Build lists the physical keys that count as each engine key, and BuildReverse inverts
 * that list. DesktopInput asks For which keys to poll for held state, and EngineKey what a queued
 * press means. Both tables are built once by the static initialisers and only read afterwards. Pad
 * buttons need one direction only, so a switch serves them.
 */
using Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>Which physical keys stand for each engine key (keypad twins count too).</summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay declared above Reverse: static initialisers run in textual order, and BuildReverse
    /// reads this table.
    /// </summary>
    static readonly KeyboardKey[][] Table = Build();
    static readonly Dictionary<KeyboardKey, Key> Reverse = BuildReverse();

    /// <summary>The engine key a physical key stands for; <see cref="Key.None"/> when none.</summary>
    public static Key EngineKey(KeyboardKey key) => Reverse.TryGetValue(key, out var k) ? k : Key.None;

    static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        // TryAdd keeps the first engine key in enum order if a physical key is ever listed under
        // two.
        for (var k = Key.None + 1; k < Key.Count; k++)
            foreach (var rk in Table[(int)k]) d.TryAdd(rk, k);
        return d;
    }

    /// <summary>
    /// Key.None, Key.Count and values outside them give an empty span, so a caller's loop simply
    /// finds nothing held.
    /// </summary>
    public static ReadOnlySpan<KeyboardKey> For(Key key) =>
        key > Key.None && key < Key.Count ? Table[(int)key] : ReadOnlySpan<KeyboardKey>.Empty;

    static KeyboardKey[][] Build()
    {
        var t = new KeyboardKey[(int)Key.Count][];
        // A key left unmapped below keeps an empty array; a null here would make BuildReverse
        // throw.
        for (int i = 0; i < t.Length; i++) t[i] = [];
        // Relies on both enums running A to Z without gaps: Key.C is offset 2, which lands on
        // KeyboardKey.C.
        for (var k = Key.A; k <= Key.Z; k++) t[(int)k] = [KeyboardKey.A + (k - Key.A)];
        // Digit7 is offset 7, giving both Seven and Kp7.
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            t[(int)k] = [KeyboardKey.Zero + (k - Key.Digit0), KeyboardKey.Kp0 + (k - Key.Digit0)];
        for (var k = Key.F1; k <= Key.F12; k++) t[(int)k] = [KeyboardKey.F1 + (k - Key.F1)];
        t[(int)Key.Space] = [KeyboardKey.Space];
        t[(int)Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter];
        t[(int)Key.Escape] = [KeyboardKey.Escape];
        t[(int)Key.Backspace] = [KeyboardKey.Backspace];
        t[(int)Key.Tab] = [KeyboardKey.Tab];
        t[(int)Key.Delete] = [KeyboardKey.Delete];
        t[(int)Key.Home] = [KeyboardKey.Home];
        t[(int)Key.End] = [KeyboardKey.End];
        t[(int)Key.Left] = [KeyboardKey.Left];
        t[(int)Key.Right] = [KeyboardKey.Right];
        t[(int)Key.Up] = [KeyboardKey.Up];
        t[(int)Key.Down] = [KeyboardKey.Down];
        t[(int)Key.LeftShift] = [KeyboardKey.LeftShift];
        t[(int)Key.RightShift] = [KeyboardKey.RightShift];
        t[(int)Key.LeftControl] = [KeyboardKey.LeftControl];
        t[(int)Key.RightControl] = [KeyboardKey.RightControl];
        t[(int)Key.LeftAlt] = [KeyboardKey.LeftAlt];
        t[(int)Key.RightAlt] = [KeyboardKey.RightAlt];
        return t;
    }

    /// <summary>The pad button raylib reports for each engine pad button (face buttons by position).</summary>
    public static Raylib_cs.GamepadButton For(GamepadButton button) => button switch
    {
        GamepadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        GamepadButton.X => Raylib_cs.GamepadButton.RightFaceLeft,
        GamepadButton.Y => Raylib_cs.GamepadButton.RightFaceUp,
        GamepadButton.LeftBumper => Raylib_cs.GamepadButton.LeftTrigger1,
        GamepadButton.RightBumper => Raylib_cs.GamepadButton.RightTrigger1,
        GamepadButton.Back => Raylib_cs.GamepadButton.MiddleLeft,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
        GamepadButton.RightStick => Raylib_cs.GamepadButton.RightThumb,
        GamepadButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        GamepadButton.DPadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        _ => Raylib_cs.GamepadButton.Unknown,
    };
}
