namespace Racing.Engine;

/// <summary>
/// A named factory that builds an object tree (a car, a marker). Every instantiation builds a fresh copy;
/// copies share whatever shared data (meshes, materials) the factory hands them.
/// </summary>
public sealed class Template
{
    readonly Func<Runtime, GameObject> _build;

    public Template(string name, Func<Runtime, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Free data the scene or content attaches (for example a catalogue entry).</summary>
    public object? Tag { get; init; }

    internal GameObject Build(Runtime runtime) => _build(runtime);

    public override string ToString() => Name;
}
