using System.Numerics;

namespace Racing.Engine.UI;

/// <summary>
/// Keyboard and gamepad use of the buttons on canvases that ask for it (<see cref="Canvas.KeyboardNavigation"/>):
/// the arrows (or the pad's cross and left stick) move the focus to the nearest button that way, Enter (or A)
/// presses it, Escape (or B) presses the way back out of the top-most panel (<see cref="Button.IsCancel"/>).
/// Only buttons a touch could reach take part: one under an open panel is skipped, as it is for the finger.
/// </summary>
public sealed class FocusNavigator
{
    const float StickThreshold = 0.6f;

    readonly UiSystem _ui;
    readonly List<(Button Button, Vector2 Centre)> _reachable = new();
    Vector2 _stickPrev;
    Button? _covered;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The button the keys act on, or null before the first arrow.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Gives the focus to a button (null clears it).</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        _covered = null;
    }

    /// <summary>While set, the keys and the pad belong to someone else (a control waiting for a key to bind): they move and press nothing.</summary>
    public bool Suspended { get; set; }

    internal void Process(Input input, IReadOnlyList<Canvas> canvases)
    {
        if (_ui.FocusedInput != null || Suspended) return; // typing: the keys belong to the text entry
        var move = Direction(input);
        bool press = input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.A);
        bool back = input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.B);
        if (move == Vector2.Zero && !press && !back)
        {
            FollowPanels(canvases);
            return;
        }
        _ui.GatherTargets();

        CollectReachable(canvases);
        // all covered by a screen the keys do not reach (the phone's): the focus waits beneath it
        if (_reachable.Count == 0) return;
        if (Focused != null && !_reachable.Exists(r => r.Button == Focused)) Focused = null;

        if (back)
        {
            // the way back of the top-most panel: the last reachable cancel button in drawing order
            for (int i = _reachable.Count - 1; i >= 0; i--)
                if (_reachable[i].Button.IsCancel)
                {
                    _reachable[i].Button.Click();
                    return;
                }
            return;
        }
        if (press)
        {
            Focused?.Click();
            return;
        }
        Focused = Focused == null ? Nearest(canvases) : Step(Focused, move) ?? Focused;
    }

    /// <summary>
    /// A panel opening over the focused button takes the focus in, onto its way back when it has one (the safe
    /// choice); when it closes, the focus returns to the button it covered.
    /// </summary>
    void FollowPanels(IReadOnlyList<Canvas> canvases)
    {
        if (Focused != null && (Focused.IsDestroyed || !Focused.IsActiveAndEnabled)) Focused = null;
        // once a frame, and only with a focus to follow: the screen as the frame's touches and clicks left it
        if (Focused != null || _covered != null) _ui.GatherTargets();
        if (Focused == null)
        {
            if (_covered != null && !_covered.IsDestroyed && Reachable(_covered)) Focused = _covered;
            if (_covered == null || Focused == _covered || _covered.IsDestroyed) _covered = null;
            return;
        }
        // a button switched off where it stands (the last track's arrow) keeps the frame; only a cover moves it
        if (!Focused.Interactable || Reachable(Focused)) return;
        CollectReachable(canvases);
        if (_reachable.Count == 0) return;
        _covered = Focused;
        Focused = null;
        for (int i = _reachable.Count - 1; i >= 0 && Focused == null; i--)
            if (_reachable[i].Button.IsCancel) Focused = _reachable[i].Button;
        Focused ??= Nearest(canvases);
    }

    bool Reachable(Button button)
    {
        if (!button.IsActiveAndEnabled) return false;
        var canvas = button.GetComponentInParent<Canvas>();
        var rect = button.GetComponent<UiRect>()?.Rect;
        if (canvas == null || rect is not { Width: > 0, Height: > 0 } r) return false;
        var hit = _ui.HitCollected(r.Center * canvas.ScaleFactor);
        return hit != null && hit.GameObject.GetComponentInParent<Button>() == button;
    }

    Vector2 Direction(Input input)
    {
        var d = Vector2.Zero;
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DPadLeft)) d.X = -1;
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DPadRight)) d.X = 1;
        else if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DPadUp)) d.Y = -1;
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DPadDown)) d.Y = 1;
        // the stick acts once each time it is pushed past the threshold
        var stick = new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
        if (d == Vector2.Zero)
        {
            if (stick.X <= -StickThreshold && _stickPrev.X > -StickThreshold) d.X = -1;
            else if (stick.X >= StickThreshold && _stickPrev.X < StickThreshold) d.X = 1;
            else if (stick.Y <= -StickThreshold && _stickPrev.Y > -StickThreshold) d.Y = -1;
            else if (stick.Y >= StickThreshold && _stickPrev.Y < StickThreshold) d.Y = 1;
        }
        _stickPrev = stick;
        return d;
    }

    void CollectReachable(IReadOnlyList<Canvas> canvases)
    {
        _reachable.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.KeyboardNavigation || !canvas.IsActiveAndEnabled) continue;
            foreach (var button in canvas.GetComponentsInChildren<Button>())
            {
                if (!button.Interactable || !button.IsActiveAndEnabled) continue;
                var rect = button.GetComponent<UiRect>()?.Rect;
                if (rect is not { Width: > 0, Height: > 0 } r) continue;
                var centre = r.Center;
                var hit = _ui.HitCollected(centre * canvas.ScaleFactor);
                if (hit != null && hit.GameObject.GetComponentInParent<Button>() == button) _reachable.Add((button, centre));
            }
        }
    }

    /// <summary>The first focus: the reachable button nearest the middle of the screen.</summary>
    Button? Nearest(IReadOnlyList<Canvas> canvases)
    {
        var middle = canvases.Count > 0 ? canvases[0].Size / 2 : new Vector2(960, 540);
        Button? best = null;
        float bestDistance = float.MaxValue;
        foreach (var (button, centre) in _reachable)
        {
            float d = Vector2.DistanceSquared(centre, middle);
            if (d < bestDistance) (best, bestDistance) = (button, d);
        }
        return best;
    }

    /// <summary>The nearest reachable button in the direction, favouring those straight ahead.</summary>
    Button? Step(Button from, Vector2 direction)
    {
        var origin = _reachable.Find(r => r.Button == from).Centre;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (button, centre) in _reachable)
        {
            if (button == from) continue;
            var d = centre - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            if (across > along * 2.5f) continue; // too far to the side to count as "that way"
            float score = along + across * 2f;
            if (score < bestScore) (best, bestScore) = (button, score);
        }
        return best;
    }
}
