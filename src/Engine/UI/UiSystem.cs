using System.Numerics;

namespace Racing.Engine.UI;

/// <summary>
/// Lays the canvases out for the screen and routes touches: the top-most active widget under a touch
/// that is a touch target takes it, so an open panel blocks what lies beneath. A press on a button is
/// a touch that begins and ends on it.
/// </summary>
public sealed class UiSystem
{
    const int MaxFingers = 10;

    readonly Runtime _runtime;
    readonly List<Canvas> _canvases = new();
    readonly List<(Graphic Graphic, Canvas Canvas)> _targets = new();
    readonly Press[] _presses = new Press[MaxFingers];
    Button? _hovered;

    struct Press
    {
        public bool Active;
        public int FingerId;
        public GameObject? Target;
        public Button? Button;
        public IPointerHandler? Handler;
        public Canvas? Canvas;
        public Vector2 PressPosition;
    }

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Navigation = new FocusNavigator(this);
    }

    /// <summary>Keyboard and gamepad focus on the buttons of navigable canvases.</summary>
    public FocusNavigator Navigation { get; }

    /// <summary>Enabled canvases, lowest sort order first (drawn first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public InputField? FocusedInput { get; internal set; }

    /// <summary>A button was pressed (by the pointer or by code), after its handlers ran; the sound hangs off this.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The pointer came onto an interactable button.</summary>
    public event Action<Button>? ButtonHovered;

    internal void RaiseClicked(Button b) => ButtonClicked?.Invoke(b);

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Computes every widget's rectangle for the current screen size.</summary>
    public void Layout()
    {
        var screen = _runtime.Input.ScreenSize;
        // Widgets grow with the player's interface scale as far as each canvas's layout holds (Canvas.MinimumSize).
        float interfaceScale = _runtime.Display.InterfaceScale / 100f;
        foreach (var canvas in _canvases)
        {
            canvas.Fit(screen, interfaceScale);
            canvas.RaiseFitted();
            var whole = new Rect(0, 0, canvas.Size.X, canvas.Size.Y);
            LayoutTree(canvas.Transform, canvas.SafeRect, whole, 1f);
        }
    }

    static void LayoutTree(Transform t, Rect parentRect, Rect whole, float scale)
    {
        var rect = parentRect;
        var ui = t.GameObject.GetComponent<UiRect>();
        if (ui != null)
        {
            rect = ui.Place(ui.FullScreen ? whole : parentRect, scale, out scale);
            ui.Rect = rect;
            ui.Scale = scale;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) LayoutTree(child.Transform, rect, whole, scale);
        }
    }

    /// <summary>Top-most touch target under a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        CollectTargets();
        return HitCollected(screenPoint);
    }

    /// <summary>Gathers the touch targets as the screen stands now, for several <see cref="HitCollected"/> calls.</summary>
    internal void GatherTargets() => CollectTargets();

    /// <summary>Hit test against the targets last gathered (at the start of this frame's input, or by <see cref="GatherTargets"/>).</summary>
    internal Graphic? HitCollected(Vector2 screenPoint)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var (g, canvas) = _targets[i];
            var rect = g.RectOf?.Rect;
            if (rect != null && rect.Value.Contains(screenPoint / canvas.ScaleFactor)) return g;
        }
        return null;
    }

    void CollectTargets()
    {
        _targets.Clear();
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled) CollectTargets(canvas.Transform, canvas);
    }

    void CollectTargets(Transform t, Canvas canvas)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && g.RaycastTarget && g.Color.A > 0.001f) _targets.Add((g, canvas));
        for (int i = 0; i < t.ChildCount; i++) CollectTargets(t.GetChild(i), canvas);
    }

    internal void ProcessInput()
    {
        var input = _runtime.Input;
        Layout();
        // Once a frame, for the hover and every touch; with neither (headless, the mouse off the window) nothing is hit.
        if (input.PointerPresent || input.TouchCount > 0) CollectTargets();
        else _targets.Clear();

        // Hover for buttons.
        Button? hoveredNow = null;
        if (input.PointerPresent && HitCollected(input.PointerPosition) is { } hovered)
            hoveredNow = hovered.GameObject.GetComponentInParent<Button>();
        if (_hovered != hoveredNow)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hoveredNow;
            if (hoveredNow is { Interactable: true }) ButtonHovered?.Invoke(hoveredNow);
        }
        if (_hovered != null) _hovered.IsHovered = !_hovered.IsDestroyed;

        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Drag(touch);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    End(touch);
                    break;
            }
        }

        bool typing = FocusedInput != null;
        if (FocusedInput != null)
        {
            if (!FocusedInput.IsActiveAndEnabled) FocusedInput.Unfocus();
            else FocusedInput.Type(input);
        }
        // The Enter that ends typing does not also press a button.
        if (!typing) Navigation.Process(input, _canvases);
    }

    void Begin(Touch touch)
    {
        int slot = FreeSlot(touch.FingerId);
        if (slot < 0) return;
        var hit = HitCollected(touch.Position);
        if (hit == null)
        {
            FocusedInput?.Unfocus();
            return;
        }
        ref var p = ref _presses[slot];
        p = new Press
        {
            Active = true,
            FingerId = touch.FingerId,
            Target = hit.GameObject,
            Button = hit.GameObject.GetComponentInParent<Button>(),
            Handler = hit.GameObject.GetComponentInParent<IPointerHandler>(),
            Canvas = CanvasOf(hit),
            PressPosition = touch.Position,
        };
        if (p.Button != null && p.Button.Interactable) p.Button.PressCount++;
        var field = hit.GameObject.GetComponentInParent<InputField>();
        if (field != null) field.Focus();
        else FocusedInput?.Unfocus();
        p.Handler?.OnPointerDown(Event(p, touch.Position));
    }

    void Drag(Touch touch)
    {
        int slot = SlotOf(touch.FingerId);
        if (slot < 0) return;
        ref var p = ref _presses[slot];
        p.Handler?.OnDrag(Event(p, touch.Position));
    }

    void End(Touch touch)
    {
        int slot = SlotOf(touch.FingerId);
        if (slot < 0) return;
        var p = _presses[slot];
        _presses[slot] = default;
        if (p.Button != null && p.Button.PressCount > 0) p.Button.PressCount--;
        p.Handler?.OnPointerUp(Event(p, touch.Position));
        if (p.Button == null) return;
        var hit = HitCollected(touch.Position);
        if (hit != null && hit.GameObject.GetComponentInParent<Button>() == p.Button) p.Button.Click();
    }

    static PointerEvent Event(in Press p, Vector2 screen)
    {
        float scale = p.Canvas?.ScaleFactor ?? 1f;
        var rect = p.Target?.GetComponent<UiRect>()?.Rect ?? default;
        if (p.Handler is Component hc && hc.GetComponent<UiRect>() is { } hr) rect = hr.Rect;
        return new PointerEvent(p.FingerId, screen / scale, p.PressPosition / scale, rect);
    }

    static Canvas? CanvasOf(Graphic g) => g.GameObject.GetComponentInParent<Canvas>();

    int FreeSlot(int finger)
    {
        int existing = SlotOf(finger);
        if (existing >= 0) return existing;
        for (int i = 0; i < MaxFingers; i++)
            if (!_presses[i].Active) return i;
        return -1;
    }

    int SlotOf(int finger)
    {
        for (int i = 0; i < MaxFingers; i++)
            if (_presses[i].Active && _presses[i].FingerId == finger) return i;
        return -1;
    }

    /// <summary>Whether any finger is holding this widget (or a widget inside it).</summary>
    public bool IsHeld(GameObject widget)
    {
        for (int i = 0; i < MaxFingers; i++)
            if (_presses[i].Active && _presses[i].Target != null && _presses[i].Target!.Transform.IsChildOf(widget.Transform)) return true;
        return false;
    }

    /// <summary>All buttons of the loaded canvases whose bound handler has this name.</summary>
    public IEnumerable<Button> ButtonsWithHandler(string handler) =>
        _runtime.FindObjectsOfType<Button>(includeInactive: true).Where(b => b.HasHandler(handler));
}
