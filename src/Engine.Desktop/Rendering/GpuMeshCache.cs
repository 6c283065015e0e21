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
        /// <summary>Runs of triangles lying close together, for meshes large enough to be worth drawing in parts; else empty.</summary>
        public MeshPiece[] Pieces = [];
        /// <summary>Triangles small enough (longest sides under 6 m on average) for lamps to be worked out at their corners.</summary>
        public bool Fine;
    }

    /// <summary>A run of a mesh's triangles (in index order) with its local bounds.</summary>
    public struct MeshPiece
    {
        public int FirstIndex, IndexCount;
        public Vector3 Min, Max;
        public bool Fine;
    }

    // A piece ends where it would grow past this size or triangle count; meshes smaller than that stay whole.
    const float PieceExtent = 40f;
    const int PieceTriangles = 192, MinPieceTriangles = 8;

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
                e.Gpu = Upload(mesh, out e.Pieces);
                e.Fine = IsFine(mesh);
                e.Version = mesh.Version;
                e.Triangles = mesh.TriangleCount;
            }
            e.LastUsedFrame = frame;
            return e;
        }
        e = new Entry { Version = mesh.Version, Triangles = mesh.TriangleCount, LastUsedFrame = frame };
        e.Gpu = Upload(mesh, out e.Pieces);
        e.Fine = IsFine(mesh);
        _entries.Add(mesh, e);
        return e;
    }

    RL.Mesh Upload(Mesh mesh, out MeshPiece[] pieces)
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
        pieces = Split(mesh, m.IndicesAs<ushort>());
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; the CPU copies would only double the memory.
        FreeCpu(ref m);
        return m;
    }

    const float FineEdge = 6f;

    /// <summary>Whether the mesh's triangles are, on average, small enough to carry a lamp's pool at their corners.</summary>
    public static bool IsFine(Mesh mesh) => IsFine(mesh.Positions, mesh.Indices);

    static bool IsFine(Vector3[] pos, ReadOnlySpan<ushort> idx)
    {
        if (idx.Length == 0) return false;
        double sum = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            sum += MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return sum / (idx.Length / 3) <= FineEdge;
    }

    /// <summary>
    /// Sorts a large mesh's triangles into cubes of space (at least 40 m, larger until a cube holds a fair
    /// number of triangles) and writes the indices cube by cube, so each cube is one run of the index buffer
    /// that can be culled and lit by the lamps near it alone. Small meshes stay as they are.
    /// </summary>
    public static MeshPiece[] Split(Mesh mesh, Span<ushort> indicesOut)
    {
        var idx = mesh.Indices;
        int tris = mesh.TriangleCount;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        if (tris <= PieceTriangles || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= PieceExtent)
        {
            idx.AsSpan().CopyTo(indicesOut);
            return [];
        }
        var pos = mesh.Positions;
        var centres = new Vector3[tris];
        for (int t = 0; t < tris; t++)
            centres[t] = (pos[idx[t * 3]] + pos[idx[t * 3 + 1]] + pos[idx[t * 3 + 2]]) / 3f - mesh.BoundsMin;
        var keys = new long[tris];
        var cells = new HashSet<long>();
        for (float cell = PieceExtent; ; cell *= 2)
        {
            cells.Clear();
            for (int t = 0; t < tris; t++)
            {
                var c = centres[t] / cell;
                keys[t] = ((long)c.X << 42) | ((long)c.Y << 21) | (long)c.Z;
                cells.Add(keys[t]);
            }
            if (cells.Count == 1) break;
            if (tris / cells.Count >= MinPieceTriangles) break;
        }
        if (cells.Count == 1)
        {
            idx.AsSpan().CopyTo(indicesOut);
            return [];
        }
        var order = new int[tris];
        for (int t = 0; t < tris; t++) order[t] = t;
        Array.Sort(keys, order);
        var pieces = new List<MeshPiece>(cells.Count);
        var piece = new MeshPiece();
        for (int k = 0; k < tris; k++)
        {
            int t = order[k];
            if (k > 0 && keys[k] != keys[k - 1])
            {
                pieces.Add(piece);
                piece = new MeshPiece { FirstIndex = k * 3 };
            }
            for (int v = 0; v < 3; v++)
            {
                var p = pos[idx[t * 3 + v]];
                piece.Min = piece.IndexCount == 0 && v == 0 ? p : Vector3.Min(piece.Min, p);
                piece.Max = piece.IndexCount == 0 && v == 0 ? p : Vector3.Max(piece.Max, p);
                indicesOut[k * 3 + v] = idx[t * 3 + v];
            }
            piece.IndexCount += 3;
        }
        pieces.Add(piece);
        var result = pieces.ToArray();
        for (int i = 0; i < result.Length; i++)
            result[i].Fine = IsFine(pos, indicesOut.Slice(result[i].FirstIndex, result[i].IndexCount));
        return result;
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
