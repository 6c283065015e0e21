namespace Racing.Engine;

/// <summary>The rigid-body world of the loaded scene, stepped at the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
    }

    public void Dispose() { }
}
