using Racing.Engine;

namespace Racing.App.Benchmarks;

/// <summary>Handlers for the showcase buttons (the script presses them by name).</summary>
public sealed class ShowcaseActions : Component
{
    public int Presses { get; private set; }

    public void Pressed()
    {
        Presses++;
        Log.Info($"Showcase button pressed ({Presses})");
    }
}
