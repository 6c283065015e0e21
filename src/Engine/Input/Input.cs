using System.Numerics;
using System.Text;

namespace Racing.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse, which acts as the first touch). Positions are screen pixels, origin top-left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum GamepadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight, Count }

/// <summary>
/// Input as data: the host (or a test) writes this frame's touches, keys, pad and typed text before the
/// frame runs; game code reads them. Nothing here knows where the input came from.
/// </summary>
public sealed class Input
{
    readonly Touch[] _touches = new Touch[10];
    readonly bool[] _endPending = new bool[10];
    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _keysPrev = new bool[(int)Key.Count];
    readonly float[] _axes = new float[(int)GamepadAxis.Count];
    readonly float[] _axesPrev = new float[(int)GamepadAxis.Count];
    readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    readonly bool[] _buttonsPrev = new bool[(int)GamepadButton.Count];
    readonly StringBuilder _typed = new();
    string _typedText = "";

    public int TouchCount { get; private set; }
    public Touch GetTouch(int index) =>
        index >= 0 && index < TouchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Size of the screen the touches are measured on, in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>Pointer position even when nothing is pressed (hover), screen pixels.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerPresent { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Text typed this frame (Unicode, Chinese arrives whole).</summary>
    public string TypedText => _typedText;

    /// <summary>Ends the previous frame's edges. Hosts call it once before writing a frame's input.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_buttons, _buttonsPrev, _buttons.Length);
        Array.Copy(_axes, _axesPrev, _axes.Length);
        _typed.Clear();
        _typedText = "";
        // Ended touches leave; one lifted in the frame it began ends now; the rest become stationary until moved.
        int w = 0;
        for (int i = 0; i < TouchCount; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.Phase = _endPending[i] ? TouchPhase.Ended : TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            _endPending[w] = false;
            _touches[w++] = t;
        }
        TouchCount = w;
    }

    // ---- writing (hosts and tests) ----

    /// <summary>Reports a finger's state this frame: down (began or moved or held) or up (ended).</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        int i = IndexOfFinger(fingerId);
        if (i < 0)
        {
            if (!down || TouchCount == _touches.Length) return;
            _endPending[TouchCount] = false;
            _touches[TouchCount++] = new Touch { FingerId = fingerId, Position = position, Phase = TouchPhase.Began };
            return;
        }
        ref var t = ref _touches[i];
        if (down) _endPending[i] = false;
        if (!down && t.Phase == TouchPhase.Began)
        {
            // Lifted inside the frame it came down in: it still counts as a press now, and ends next frame.
            t.Position = position;
            _endPending[i] = true;
            return;
        }
        if (!down)
        {
            t.DeltaPosition = position - t.Position;
            t.Position = position;
            t.Phase = TouchPhase.Ended;
            return;
        }
        if (t.Phase == TouchPhase.Began) { t.Position = position; return; }
        if (position != t.Position)
        {
            t.DeltaPosition = position - t.Position;
            t.Position = position;
            t.Phase = TouchPhase.Moved;
        }
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>
    /// Reports that a key went down at some moment of this frame, even if it is already up again (call after
    /// <see cref="SetKey"/>): it then reads as held this frame and is let go when the next frame's state comes.
    /// </summary>
    public void PressKey(Key key)
    {
        if (key > Key.None && key < Key.Count) _keys[(int)key] = true;
    }
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button] = down;

    public void AddTypedText(string text)
    {
        _typed.Append(text);
        _typedText = _typed.ToString();
    }

    public void AddTypedChar(int codepoint)
    {
        if (codepoint <= 0 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        _typed.Append(char.ConvertFromUtf32(codepoint));
        _typedText = _typed.ToString();
    }

    // ---- reading (game code) ----

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];

    /// <summary>
    /// <see cref="GetKeyDown"/>, and the press is taken: for the rest of the frame nobody else sees it go down
    /// (Esc closing the top screen does not also open a menu beneath it).
    /// </summary>
    public bool ConsumeKeyDown(Key key)
    {
        if (!GetKeyDown(key)) return false;
        _keysPrev[(int)key] = true;
        return true;
    }
    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>The axis as the previous frame left it, so a push past a point can be told from a hold.</summary>
    public float GetAxisPrevious(GamepadAxis axis) => _axesPrev[(int)axis];
    public bool GetButton(GamepadButton button) => _buttons[(int)button];
    public bool GetButtonDown(GamepadButton button) => _buttons[(int)button] && !_buttonsPrev[(int)button];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++)
                if (_keys[i] && !_keysPrev[i]) return true;
            return false;
        }
    }

    int IndexOfFinger(int fingerId)
    {
        for (int i = 0; i < TouchCount; i++)
            if (_touches[i].FingerId == fingerId) return i;
        return -1;
    }
}
