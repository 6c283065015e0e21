using System.Diagnostics;
using System.Numerics;
using Racing.Engine;
using Racing.Engine.UI;

namespace Racing.App.Scripting;

/// <summary>What a script needs from the host that runs its frames.</summary>
public interface IScriptHost
{
    /// <summary>Whether pictures can be taken (not when headless).</summary>
    bool CanScreenshot { get; }

    /// <summary>Saves the picture of the current frame once drawn; the host then calls <see cref="ScriptRunner.ScreenshotDone"/>.</summary>
    void RequestScreenshot(string path);
}

/// <summary>
/// Runs a script against a runtime, one frame at a time: the host calls <see cref="BeforeFrame"/> after
/// sampling its devices and before the frame, and <see cref="AfterFrame"/> once the frame is drawn.
/// Input goes through the runtime's <see cref="Input"/> exactly as the mouse and keyboard do.
/// </summary>
public sealed class ScriptRunner
{
    static readonly Vector2 Reference = new(1920, 1080);

    readonly Runtime _runtime;
    readonly IReadOnlyList<ScriptCommand> _commands;
    readonly Action<string> _output;
    readonly IScriptHost _host;
    readonly Stopwatch _clock = new();

    int _index;
    bool _started;
    int _frames;
    int _phase;
    Vector2 _target;
    Vector2? _pointer;
    bool _holding;
    bool _acting;
    Vector2 _holdAt;
    (string Path, bool Ok)? _shot;
    readonly bool[] _heldKeys = new bool[(int)Key.Count];

    public ScriptRunner(Runtime runtime, IReadOnlyList<ScriptCommand> commands, Action<string> output, IScriptHost host)
    {
        _runtime = runtime;
        _commands = commands;
        _output = output;
        _host = host;
        if (commands.Count == 0) Finish();
    }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string? FailureMessage { get; private set; }

    /// <summary>True once the script ended, well or not.</summary>
    public bool Done => Finished || Failed;

    ScriptCommand Current => _commands[_index];

    public void ScreenshotDone(string path, bool ok) => _shot = (path, ok);

    /// <summary>Writes this frame's scripted input and starts commands until one has to wait.</summary>
    public void BeforeFrame(Input input)
    {
        if (_pointer is { } p)
        {
            input.PointerPosition = p;
            input.PointerPresent = true;
        }
        if (_holding) input.SetTouch(0, _holdAt, true);
        for (int k = 0; k < _heldKeys.Length; k++)
            if (_heldKeys[k]) input.SetKey((Key)k, true);
        while (!Done)
        {
            if (!_started) Start();
            if (Done || !StepBefore(input)) break;
            Next();
        }
    }

    /// <summary>Checks the running command against the frame that just ran.</summary>
    public void AfterFrame()
    {
        if (Done || !_started) return;
        _frames++;
        if (StepAfter()) Next();
    }

    void Start()
    {
        _started = true;
        _frames = 0;
        _phase = 0;
        _acting = false;
        _shot = null;
        _clock.Restart();
        _output("script: " + Current.Source);
    }

    void Next()
    {
        _started = false;
        _index++;
        if (_index >= _commands.Count) Finish();
    }

    void Finish()
    {
        Finished = true;
        _output("script: done");
    }

    void Fail(string why)
    {
        Failed = true;
        FailureMessage = $"{Current.Source}: {why}";
        _output($"script: FAILED {FailureMessage}");
    }

    /// <summary>
    /// Canvas units to pixels, as a canvas at 100 % scales them (the reference fitting whole), so a point means the
    /// same widget at every window shape as long as it lies in the reference's 1920×1080 from the top left.
    /// </summary>
    Vector2 ToScreen(Vector2 reference)
    {
        var screen = _runtime.Input.ScreenSize;
        return reference * MathF.Min(screen.X / Reference.X, screen.Y / Reference.Y);
    }

    /// <summary>Runs the part of the command that happens before the frame; true when the command is complete.</summary>
    bool StepBefore(Input input)
    {
        var c = Current;
        switch (c.Op)
        {
            case ScriptOp.WaitFrames:
                return c.Frames == 0 || _frames >= c.Frames;
            case ScriptOp.WaitSeconds:
                return _clock.Elapsed.TotalSeconds >= c.Seconds;
            case ScriptOp.WaitScene:
                if (_runtime.Scenes.ActiveScene.Name == c.Text) return true;
                if (_frames >= c.Frames) Fail($"scene '{_runtime.Scenes.ActiveScene.Name}' still active after {c.Frames} frames");
                return false;
            case ScriptOp.Click:
                if (_phase == 0) _target = ToScreen(c.Point);
                _acting = true;
                return Tap(input);
            case ScriptOp.WaitHandler:
            {
                // A button a touch could reach, without touching it: waits for a panel to come up.
                var found = FindButton(c.Text, out string why);
                if (found == null && _frames >= c.Frames) Fail(why);
                return found != null;
            }
            case ScriptOp.ClickHandler:
                if (_phase == 0)
                {
                    var found = FindButton(c.Text, out string why);
                    if (found == null)
                    {
                        if (_frames >= c.Frames) Fail(why);
                        return false;
                    }
                    _target = found.Value;
                    _acting = true;
                }
                return Tap(input);
            case ScriptOp.Hover:
                _pointer = ToScreen(c.Point);
                input.PointerPosition = _pointer.Value;
                input.PointerPresent = true;
                return true;
            case ScriptOp.Press:
                _holdAt = ToScreen(c.Point);
                _pointer = _holdAt;
                _holding = true;
                input.PointerPosition = _holdAt;
                input.PointerPresent = true;
                input.SetTouch(0, _holdAt, true);
                return true;
            case ScriptOp.Release:
                if (_holding) input.SetTouch(0, _holdAt, false);
                _holding = false;
                return true;
            case ScriptOp.Key:
                // Down for one frame, up for the next.
                _acting = true;
                input.SetKey(c.Key, _phase == 0);
                return _phase >= 2;
            case ScriptOp.KeyDown:
            case ScriptOp.KeyUp:
                // Held from this frame until the matching key-up.
                _heldKeys[(int)c.Key] = c.Op == ScriptOp.KeyDown;
                input.SetKey(c.Key, c.Op == ScriptOp.KeyDown);
                return true;
            case ScriptOp.Type:
                if (_phase == 0) input.AddTypedText(c.Text);
                _acting = true;
                return _phase >= 1;
            case ScriptOp.Screenshot:
                if (_phase == 0)
                {
                    if (!_host.CanScreenshot)
                    {
                        Fail("no picture to save without a window (headless)");
                        return false;
                    }
                    _host.RequestScreenshot(Path.GetFullPath(c.Text));
                    _phase = 1;
                }
                return false;
            case ScriptOp.Log:
                return true;
            case ScriptOp.Quit:
                _runtime.Application.Quit();
                return true;
            default:
                Fail("not supported");
                return false;
        }
    }

    /// <summary>Down on one frame and up on the next, at <see cref="_target"/>; the pointer stays there afterwards.</summary>
    bool Tap(Input input)
    {
        _pointer = _target;
        input.PointerPosition = _target;
        input.PointerPresent = true;
        if (_phase == 0)
        {
            input.SetTouch(0, _target, true);
            return false;
        }
        if (_phase == 1)
        {
            input.SetTouch(0, _target, false);
            return false;
        }
        return true;
    }

    bool StepAfter()
    {
        var c = Current;
        switch (c.Op)
        {
            case ScriptOp.WaitScene:
                return _runtime.Scenes.ActiveScene.Name == c.Text;
            case ScriptOp.Click:
            case ScriptOp.ClickHandler:
            case ScriptOp.Key:
            case ScriptOp.Type:
                // Each frame in which the command wrote input ends one of its phases.
                if (_acting) _phase++;
                return _phase >= (c.Op == ScriptOp.Type ? 1 : 2);
            case ScriptOp.Screenshot:
                if (_shot is { } shot)
                {
                    if (!shot.Ok) Fail($"could not write {shot.Path}");
                    return shot.Ok;
                }
                if (_frames > 5) Fail("the host did not take the picture");
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Screen centre of the first active, interactable button bound to the handler that a touch there would
    /// reach (not under a panel); null with the reason when there is none yet.
    /// </summary>
    /// <summary>The button calling <paramref name="handler"/>, or else the one on an object of that name (buttons that share a handler).</summary>
    Vector2? FindButton(string handler, out string why)
    {
        _runtime.Ui.Layout();
        bool any = false, active = false;
        var buttons = _runtime.Ui.ButtonsWithHandler(handler).ToList();
        if (buttons.Count == 0) buttons = _runtime.FindObjectsOfType<Button>(includeInactive: true).Where(b => b.GameObject.Name == handler).ToList();
        foreach (var button in buttons)
        {
            any = true;
            if (!button.IsActiveAndEnabled || !button.Interactable) continue;
            active = true;
            var rect = button.GetComponent<UiRect>();
            var canvas = button.GetComponentInParent<Canvas>();
            if (rect == null || canvas == null || !canvas.IsActiveAndEnabled || rect.Rect.Width <= 0 || rect.Rect.Height <= 0) continue;
            var point = rect.Rect.Center * canvas.ScaleFactor;
            var hit = _runtime.Ui.HitTest(point);
            if (hit != null && hit.GameObject.GetComponentInParent<Button>() == button)
            {
                why = "";
                return point;
            }
        }
        why = !any ? $"no button is bound to handler '{handler}' or named so"
            : !active ? $"no active, interactable button is bound to handler '{handler}'"
            : $"the button bound to '{handler}' is covered or off screen";
        return null;
    }
}
