using System.Numerics;
using Racing.Engine;

namespace Racing.App.Scripting;

public enum ScriptOp
{
    WaitScene,
    WaitFrames,
    WaitSeconds,
    Click,
    ClickHandler,
    WaitHandler,
    Hover,
    Press,
    Release,
    Key,
    KeyDown,
    KeyUp,
    Type,
    Screenshot,
    Log,
    Quit,
}

/// <summary>One parsed script command. <see cref="Source"/> is the command as written, for the output lines.</summary>
public sealed record ScriptCommand(ScriptOp Op, string Source)
{
    /// <summary>Scene or handler name, text to type or log, or screenshot file.</summary>
    public string Text { get; init; } = "";

    /// <summary>A point on the 1920×1080 reference screen.</summary>
    public Vector2 Point { get; init; }

    /// <summary>Frames to wait, or the frame bound of a wait for a scene or a button.</summary>
    public int Frames { get; init; }

    public double Seconds { get; init; }
    public Key Key { get; init; }
}

public sealed class ScriptParseException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}
