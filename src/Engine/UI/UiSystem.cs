namespace Racing.Engine.UI;

/// <summary>The canvas widgets of the runtime and their touch handling.</summary>
public sealed class UiSystem
{
    readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    internal void ProcessInput() { _ = _runtime; }
}
