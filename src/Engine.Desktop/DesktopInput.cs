using System.Numerics;
using Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Samples mouse, keyboard, pad 0 and typed text into the engine's <see cref="Input"/>. The mouse is the
/// first touch (finger 0), so every on-screen control works with it.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    const float StickDeadZone = 0.08f;
    bool _mouseHeld;
    RawButtonWatch? _clicks;
    bool _clicksOpened;

    /// <summary>Where a warning goes (no X input extension, say).</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>When false the mouse no longer writes finger 0 or the pointer (a script drives them).</summary>
    public bool MouseAsTouch { get; set; } = true;

    public void Sample(Input input)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        input.ScreenSize = new Vector2(rw, rh);

        if (MouseAsTouch) SampleMouse(input, rw, rh);
        else if (_mouseHeld)
        {
            input.SetTouch(0, input.PointerPosition, false);
            _mouseHeld = false;
        }

        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            bool down = false;
            foreach (var rk in KeyMap.For(k))
                if (Raylib.IsKeyDown(rk)) { down = true; break; }
            input.SetKey(k, down);
        }
        // A tap shorter than a frame is down and up again before the state above is read: the press queue
        // still has it.
        for (int rk = Raylib.GetKeyPressed(); rk != 0; rk = Raylib.GetKeyPressed())
        {
            var key = KeyMap.EngineKey((KeyboardKey)rk);
            if (key != Key.None) input.PressKey(key);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            input.SetAxis(GamepadAxis.LeftX, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)));
            input.SetAxis(GamepadAxis.LeftY, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)));
            input.SetAxis(GamepadAxis.RightX, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX)));
            input.SetAxis(GamepadAxis.RightY, DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY)));
            // raylib reports triggers from -1 (released) to 1; the engine wants 0..1. Pads without them read 0.
            bool triggers = Raylib.GetGamepadAxisCount(0) > (int)Raylib_cs.GamepadAxis.RightTrigger;
            input.SetAxis(GamepadAxis.LeftTrigger, triggers ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)) : 0f);
            input.SetAxis(GamepadAxis.RightTrigger, triggers ? Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)) : 0f);
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
                input.SetButton(b, Raylib.IsGamepadButtonDown(0, KeyMap.For(b)));
        }
        else
        {
            for (var a = (GamepadAxis)0; a < GamepadAxis.Count; a++) input.SetAxis(a, 0);
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++) input.SetButton(b, false);
        }

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) input.AddTypedChar(cp);
    }

    void SampleMouse(Input input, int rw, int rh)
    {
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var m = Raylib.GetMousePosition();
        // Mouse coordinates are in screen units; touches are in render pixels (they differ on HiDPI).
        var pos = new Vector2(m.X * rw / sw, m.Y * rh / sh);
        input.PointerPosition = pos;
        input.PointerPresent = Raylib.IsCursorOnScreen();

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!_clicksOpened)
        {
            _clicksOpened = true;
            _clicks = OperatingSystem.IsLinux() ? RawButtonWatch.TryOpen(m => Warn?.Invoke(m)) : null;
        }
        int presses = _clicks?.TakePresses() ?? 0;
        if (!down && !_mouseHeld && presses > 0 && Raylib.IsWindowFocused() && input.PointerPresent)
        {
            // Down and up again within the frame: a press now that lifts next frame.
            input.SetTouch(0, pos, true);
            input.SetTouch(0, pos, false);
            return;
        }
        // Only touch finger 0 while the button is or was held, so an idle mouse leaves injected touches alone.
        if (down || _mouseHeld) input.SetTouch(0, pos, down);
        _mouseHeld = down;
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
    static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
}
