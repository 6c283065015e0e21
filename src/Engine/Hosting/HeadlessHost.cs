namespace Racing.Engine.Hosting;

/// <summary>
/// Runs frames without a window at a fixed frame time, so tests and benchmarks repeat exactly.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Called before each frame, after the previous frame's input edges were cleared.</summary>
    public Action<Input>? FeedInput { get; set; }

    public void RunFrame()
    {
        Runtime.Input.BeginFrame();
        FeedInput?.Invoke(Runtime.Input);
        Runtime.Tick(FrameSeconds);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Runtime.Application.QuitRequested; i++) RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs until the condition holds or the bound is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.Application.QuitRequested) return false;
            RunFrame();
        }
        return condition();
    }
}
