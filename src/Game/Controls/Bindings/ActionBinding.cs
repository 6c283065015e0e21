using Racing.Engine;

namespace Racing.Game.Controls.Bindings;

/// <summary>Which of an action's three bindings: two keys and one pad input.</summary>
public enum BindingSlot { First, Second, Pad }

/// <summary>The keys and the pad input of one action; <see cref="Key.None"/> and <see cref="PadInput.None"/> are unbound.</summary>
public readonly record struct ActionBinding(Key First, Key Second, PadInput Pad)
{
    public Key KeyIn(BindingSlot slot) => slot == BindingSlot.Second ? Second : First;

    public ActionBinding WithKey(BindingSlot slot, Key key) => slot == BindingSlot.Second ? this with { Second = key } : this with { First = key };
}
