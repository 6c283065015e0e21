using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Meshes on the GPU, uploaded once per mesh object and again only when its version moves. Entries that
/// no renderer uses any more are freed after a while and when a scene is replaced.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    public sealed class Entry
    {
        public RL.Mesh Gpu;
        public int Version;
        public int Triangles;
        public long LastUsedFrame;
    }

    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Mesh> _referenced = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _evict = new();

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The uploaded mesh, uploading or refreshing it first when needed; null for an empty mesh.</summary>
    public Entry? Get(Mesh mesh, long frame)
    {
        if (mesh.TriangleCount == 0 || mesh.VertexCount == 0) return null;
        if (_entries.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version)
            {
                RL.Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh);
                e.Version = mesh.Version;
                e.Triangles = mesh.TriangleCount;
            }
            e.LastUsedFrame = frame;
            return e;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version, Triangles = mesh.TriangleCount, LastUsedFrame = frame };
        _entries.Add(mesh, e);
        return e;
    }

    RL.Mesh Upload(Mesh mesh)
    {
        Uploads++;
        int vc = mesh.VertexCount;
        var m = new RL.Mesh(vc, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        mesh.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        if (mesh.Normals.Length == vc) mesh.Normals.AsSpan().CopyTo(normals);
        else normals.Fill(Vector3.UnitY);
        var uvs = m.TexCoordsAs<Vector2>();
        if (mesh.Uvs.Length == vc) mesh.Uvs.AsSpan().CopyTo(uvs);
        else uvs.Clear();
        var colors = m.ColorsAs<Color32>();
        if (mesh.Colors.Length == vc) mesh.Colors.AsSpan().CopyTo(colors);
        else colors.Fill(Color32.White);
        mesh.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; the CPU copies would only double the memory.
        FreeCpu(ref m);
        return m;
    }

    static void FreeCpu(ref RL.Mesh m)
    {
        RL.Raylib.MemFree(m.Vertices); m.Vertices = null;
        RL.Raylib.MemFree(m.Normals); m.Normals = null;
        RL.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        RL.Raylib.MemFree(m.Colors); m.Colors = null;
        RL.Raylib.MemFree(m.Indices); m.Indices = null;
    }

    /// <summary>Frees meshes no live renderer references that were not drawn for the given number of frames.</summary>
    public void Sweep(IReadOnlyList<MeshRenderer> renderers, long frame, long unusedFrames)
    {
        if (_entries.Count == 0) return;
        _referenced.Clear();
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh is { } m) _referenced.Add(m);
        _evict.Clear();
        foreach (var (mesh, e) in _entries)
            if (!_referenced.Contains(mesh) && frame - e.LastUsedFrame >= unusedFrames) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            RL.Raylib.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
