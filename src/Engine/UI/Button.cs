using System.Reflection;

namespace Racing.Engine.UI;

/// <summary>
/// A pressable widget. Handlers are bound by component and method name when the scene is built, so a
/// misspelt name fails the build (and its test) instead of the player's press.
/// </summary>
public sealed class Button : Component
{
    readonly List<Binding> _bindings = new();
    readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Whether hovering and pressing it make the interface's sounds (hold-to-drive pads do not).</summary>
    public bool ClickSound { get; set; } = true;

    /// <summary>The button that Escape (or the pad's B) presses: the way back out of its panel.</summary>
    public bool IsCancel { get; set; }

    /// <summary>The image tinted by the button's state; the image on the same object when not set.</summary>
    public Image? TargetGraphic { get; set; }

    public Rendering.Color NormalColor { get; set; } = Rendering.Color.White;
    public Rendering.Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Rendering.Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Rendering.Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed => PressCount > 0;
    internal int PressCount;

    public IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>The tint the button's state gives its graphic now.</summary>
    public Rendering.Color StateColor =>
        !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HighlightedColor : NormalColor;

    /// <summary>The keyboard and gamepad act on this button.</summary>
    public bool IsFocused => !Destroyed && Runtime.Ui.Navigation.Focused == this;

    /// <summary>Binds a handler without arguments. Throws when the component has no such method.</summary>
    public Button Bind(Component target, string handler)
    {
        _bindings.Add(Binding.Resolve(target, handler, null));
        return this;
    }

    /// <summary>Binds a handler taking one integer fixed in the scene.</summary>
    public Button Bind(Component target, string handler, int argument)
    {
        _bindings.Add(Binding.Resolve(target, handler, argument));
        return this;
    }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public int ListenerCount => _listeners.Count;

    /// <summary>Runs the bound handlers, as a completed press does. Does nothing when not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var b in _bindings.ToArray()) b.Invoke(Log);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"Button {Name} listener failed: {e}"); }
        }
        Runtime.Ui.RaiseClicked(this);
    }

    /// <summary>Finds a button on this scene whose bound handler has this name (tests press buttons by handler).</summary>
    public bool HasHandler(string handler) => _bindings.Any(b => b.Handler == handler);

    public sealed class Binding
    {
        readonly MethodInfo _method;
        readonly object?[]? _args;

        Binding(Component target, string handler, MethodInfo method, int? argument)
        {
            Target = target;
            Handler = handler;
            _method = method;
            Argument = argument;
            _args = argument.HasValue ? [argument.Value] : null;
        }

        public Component Target { get; }
        public string Handler { get; }
        public int? Argument { get; }

        internal static Binding Resolve(Component target, string handler, int? argument)
        {
            var types = argument.HasValue ? new[] { typeof(int) } : Type.EmptyTypes;
            var m = target.GetType().GetMethod(handler, BindingFlags.Instance | BindingFlags.Public, types);
            if (m == null)
                throw new ArgumentException(
                    $"{target.GetType().Name} has no public handler {handler}({(argument.HasValue ? "int" : "")}) for a button.");
            return new Binding(target, handler, m, argument);
        }

        internal void Invoke(Log log)
        {
            if (Target.IsDestroyed) return;
            try
            {
                _method.Invoke(Target, _args);
            }
            catch (TargetInvocationException e)
            {
                log.Error($"Handler {Target.GetType().Name}.{Handler} failed: {e.InnerException}");
            }
        }
    }
}
