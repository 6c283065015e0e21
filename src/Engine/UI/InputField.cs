/*
 * Holds typed text and sends each change through the Value setter, which limits it, refreshes the
 * child texts and then raises ValueChanged. Focus and Unfocus keep IsFocused in step with the
 * shared FocusedInput, and while that is set FocusNavigator ignores the keys. Type applies the
 * input it is given and ends the edit on Enter or Escape.
 */
namespace Racing.Engine.UI;

/// <summary>
/// A one-line text entry. Its child object "Placeholder" carries a text shown while the entry is empty;
/// its child "Text" shows what was typed.
/// </summary>
public sealed class InputField : Component
{
    string _value = "";

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            // Zero or less means no limit; with 16, a 20-character text keeps its first 16.
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_value == value) return;
            _value = value;
            Refresh();
            ValueChanged?.Invoke(_value);
        }
    }

    public int CharacterLimit { get; set; } = 16;
    public bool IsFocused { get; private set; }
    public bool Interactable { get; set; } = true;

    public event Action<string>? ValueChanged;
    public event Action<string>? EditEnded;

    public Text? Placeholder => Transform.Find("Placeholder")?.GameObject.GetComponent<Text>();
    public Text? TextDisplay => Transform.Find("Text")?.GameObject.GetComponent<Text>();

    protected internal override void Start() => Refresh();

    public void Focus()
    {
        if (!Interactable) return;
        // The former entry's EditEnded runs before this one takes the focus.
        if (Runtime.Ui.FocusedInput != null && Runtime.Ui.FocusedInput != this) Runtime.Ui.FocusedInput.Unfocus();
        IsFocused = true;
        Runtime.Ui.FocusedInput = this;
    }

    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (Runtime.Ui.FocusedInput == this) Runtime.Ui.FocusedInput = null;
        // Raised after the focus is cleared, so a handler can focus another entry.
        EditEnded?.Invoke(_value);
    }

    /// <summary>
    /// An entry disabled while focused would otherwise keep FocusNavigator blocked.
    /// </summary>
    protected internal override void OnDisable() => Unfocus();

    internal void Type(Input input)
    {
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(_value);
            foreach (var ch in typed)
                if (!char.IsControl(ch)) sb.Append(ch);
            // Assigned once for the whole batch, so ValueChanged is raised at most once for it.
            Value = sb.ToString();
        }
        if (input.GetKeyDown(Key.Backspace) && _value.Length > 0)
        {
            // remove one whole character, not half a surrogate pair
            int cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) && char.IsHighSurrogate(_value[^2]) ? 2 : 1;
            Value = _value[..^cut];
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) Unfocus();
    }

    void Refresh()
    {
        var display = TextDisplay;
        if (display != null) display.Content = _value;
        var placeholder = Placeholder;
        if (placeholder != null) placeholder.GameObject.SetActive(_value.Length == 0);
    }
}
