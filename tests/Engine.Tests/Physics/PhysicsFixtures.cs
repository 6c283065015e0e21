/*
 * Supplies the physics tests with ready-made scene objects and a component that records callbacks.
 * Build creates grounds, boxes, balls and grid meshes in a given runtime but runs no frames, so
 * the calling test decides when anything moves. A PhysicsProbe added to such an object fills its
 * lists as the engine calls it, and the test reads them after stepping.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Engine.Tests.Physics;

/// <summary>Notes every physics callback its object receives.</summary>
public sealed class PhysicsProbe : Component
{
    public readonly List<string> Triggers = new();
    public readonly List<Hit> Hits = new();

    /// <summary>
    /// Keeps the values taken from the Collision during the callback, so assertions do not depend
    /// on that object later. Other is "?" when the collision has no game object.
    /// </summary>
    public readonly record struct Hit(string Other, float Strength, Vector3 Normal, Vector3 Point);

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add($"enter {other.Name} [{other.Tag}]");
    protected internal override void OnTriggerExit(Collider other) => Triggers.Add($"exit {other.Name} [{other.Tag}]");
    protected internal override void OnCollisionEnter(Collision collision) =>
        Hits.Add(new Hit(collision.GameObject?.Name ?? "?", collision.Strength, collision.Normal, collision.Point));
}

public static class Build
{
    /// <summary>A static 40 × 1 × 40 box whose top face is at y = 0.</summary>
    public static GameObject GroundBox(Runtime rt, string name = "ground")
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        return go;
    }

    /// <summary>A flat grid of triangles facing up at y = 0, <paramref name="cells"/> squared quads.</summary>
    public static Mesh Grid(float size, int cells)
    {
        var pos = new List<Vector3>();
        var idx = new List<int>();
        // Needs at least one cell. Grid(10, 2) gives a step of 5 and an offset of -5, hence 3 × 3
        // vertices from -5 to 5, centred on the origin.
        float step = size / cells;
        float o = -size / 2;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                pos.Add(new Vector3(o + x * step, 0, o + z * step));
        // There is one more vertex than cells along each side, and vertices are stored row by row
        // in z, so adding this moves one step along z.
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int p00 = z * row + x, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                // Both triangles run counter-clockwise seen from above, which makes them face +Y.
                // Swapping two indices would turn a triangle over, and a one-sided collider would
                // then be missed from above.
                idx.AddRange([p00, p01, p10, p10, p01, p11]);
            }
        var mesh = new Mesh("grid");
        mesh.Set(pos.ToArray(), idx.ToArray());
        return mesh;
    }

    /// <summary>
    /// The default name matches GroundBox, so a test can switch between the two and still look for
    /// "ground". The defaults give cells of 4 m.
    /// </summary>
    public static GameObject GroundMesh(Runtime rt, float size = 40, int cells = 10, string name = "ground")
    {
        var go = rt.CreateObject(name);
        go.AddComponent<MeshCollider>(c => c.Mesh = Grid(size, cells));
        return go;
    }

    public static GameObject Ground(Runtime rt, bool mesh) => mesh ? GroundMesh(rt) : GroundBox(rt);

    /// <summary>
    /// The position is the centre of a cube with edge size, so its bottom lies size / 2 lower. The
    /// returned body leads to the rest through its GameObject.
    /// </summary>
    public static Rigidbody Box(Runtime rt, Vector3 position, string name = "box", float size = 1, float mass = 1)
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(size));
        return go.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    public static Rigidbody Ball(Runtime rt, Vector3 position, string name = "ball", float radius = 0.5f)
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        return go.AddComponent<Rigidbody>();
    }

    public static int Errors(this Log log) => log.Entries.Count(e => e.Level == LogLevel.Error);
}
