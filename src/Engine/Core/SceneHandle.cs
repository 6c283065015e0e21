namespace Racing.Engine;

/// <summary>A loaded scene: its name and build index (-1 for the scene of kept objects).</summary>
public sealed class SceneHandle
{
    internal SceneHandle(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public override string ToString() => $"{Name} ({BuildIndex})";
}
