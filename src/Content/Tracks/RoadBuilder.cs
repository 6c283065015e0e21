using System.Numerics;
using Racing.Content.Models;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>
/// Road surface, markings, kerbs, barriers (drawn and solid) and bridges, in chunks of a few hundred
/// metres of track so the renderer can drop what is far away.
/// </summary>
internal sealed partial class RoadBuilder
{
    /// <summary>
    /// A target, not a fixed size: Build rounds the chunk count, so a 1000 m lap gets 4 chunks of
    /// about 250 m, and a very short lap still gets one.
    /// </summary>
    public const float ChunkLength = 240f;
    public const float BarrierThickness = 1f;
    public const float BarrierHeight = 2.2f;
    /// <summary>How far the barrier boxes reach below the verge edge.</summary>
    public const float BarrierBury = 0.7f;
    /// <summary>Verge edge (barrier foot) height below the road surface.</summary>
    public const float VergeDrop = 0.12f;
    const float MaxBarrierSegment = 8f;
    /// <summary>The longest stretch of road or barrier drawn as one quad at night (the renderer works out lamps at the corners of finely cut surfaces).</summary>
    const float MaxLitRow = 4f;
    const float LineWidth = 0.22f;

    readonly TrackDefinition _def;
    /// <summary>
    /// Samples of the closed lap at even spacing, without a repeat of the first at the end; index
    /// _n therefore means sample 0 again.
    /// </summary>
    readonly TrackSample[] _line;
    readonly TerrainField _terrain;
    readonly int _n;
    readonly float _ds;
    readonly float _length;

    public readonly List<TrackMesh> Meshes = new();
    public readonly List<Mesh> Collision = new();
    public readonly List<BarrierBox> Boxes = new();
    public readonly bool[] KerbLeft, KerbRight;
    /// <summary>Per sample and side: no barrier here (an open shore).</summary>
    public readonly bool[] OpenLeft, OpenRight;
    /// <summary>Per sample: roofed over by a tunnel.</summary>
    public readonly bool[] Tunnel;
    /// <summary>Night lights inside tunnels.</summary>
    public readonly List<Vector3> TunnelLights = new();
    /// <summary>Fine-sample indices where chunks start (the last chunk ends at the loop's end).</summary>
    public readonly List<int> ChunkStarts = new();

    static readonly Color32 LineWhite = new(228, 228, 224);
    static readonly Color32 Dirt = new(92, 82, 64);
    static readonly Color32 Red = new(200, 30, 28);
    static readonly Color32 KerbWhite = new(235, 235, 232);

    /// <summary>
    /// Needs at least two evenly spaced samples, since the first gap stands for the spacing
    /// everywhere. The lap length is count times spacing, which includes the stretch from the last
    /// sample back to the first: 500 samples 2 m apart make 1000 m, not 998.
    /// </summary>
    public RoadBuilder(TrackDefinition def, TrackSample[] line, TerrainField terrain)
    {
        _def = def;
        _line = line;
        _terrain = terrain;
        _n = line.Length;
        _ds = line[1].S - line[0].S;
        _length = _n * _ds;
        KerbLeft = new bool[_n];
        KerbRight = new bool[_n];
        OpenLeft = new bool[_n];
        OpenRight = new bool[_n];
        Tunnel = new bool[_n];
        for (int i = 0; i < _n; i++)
            foreach (var t in def.Tunnels)
                if (t.Contains(i / (float)_n)) Tunnel[i] = true;
    }

    /// <summary>What the verge is made of on one side of a sample: gravel on the outside of a cornering kerb.</summary>
    public SurfaceKind VergeSurface(int i, int side)
    {
        if (InTown(i)) return SurfaceKind.Asphalt;
        if (_def.Theme == TrackTheme.Coast) return SurfaceKind.Sand;
        // C# keeps the sign in a remainder, so the length is added and the remainder taken again:
        // with 100 samples, -1 becomes 99.
        int k = ((i % _n) + _n) % _n;
        bool kerbHere = side < 0 ? KerbLeft[k] : KerbRight[k];
        bool kerbOther = side < 0 ? KerbRight[k] : KerbLeft[k];
        // Gravel goes where just the opposite side has a kerb, the outside of a bend. A tight bend
        // with kerbs on both sides gets grass on both.
        return kerbOther && !kerbHere ? SurfaceKind.Gravel : SurfaceKind.Grass;
    }

    bool InTown(int i)
    {
        var p = At(i).Position;
        return _def.Town is { } town && town.Contains(p.X, p.Z, 12f);
    }

    public bool IsKerb(int i, int side) => side < 0 ? KerbLeft[((i % _n) + _n) % _n] : KerbRight[((i % _n) + _n) % _n];
    public bool IsOpen(int i, int side) => side < 0 ? OpenLeft[((i % _n) + _n) % _n] : OpenRight[((i % _n) + _n) % _n];

    TrackSample At(int i) => _line[((i % _n) + _n) % _n];
    float Barrier(int i) => At(i).HalfWidth + _def.VergeWidth;

    /// <summary>
    /// Height is added straight up rather than at right angles to the road, so on a slope or
    /// banking the offset stays vertical.
    /// </summary>
    Vector3 Point(int i, float lateral, float height)
    {
        var s = At(i);
        return s.Position + s.Right * lateral + new Vector3(0, height, 0);
    }

    /// <summary>A point at any arc length (wraps round the lap).</summary>
    public Vector3 PointAt(float s, float lateral, float height)
    {
        // Wraps negative and overlong distances, then blends two neighbouring samples: at 2 m
        // spacing, 5 m falls halfway between samples 2 and 3. Past the last sample, Point wraps to
        // sample 0, which closes the lap.
        s = ((s % _length) + _length) % _length;
        float f = s / _ds;
        int i = (int)MathF.Floor(f);
        float t = f - i;
        return Vector3.Lerp(Point(i, lateral, height), Point(i + 1, lateral, height), t);
    }

    public void Build(IReadOnlyList<(float S, float Lateral)> gridSlots)
    {
        MarkKerbs();
        MarkOpenShore();
        var rows = ChooseRows();
        int chunks = Math.Max(1, (int)MathF.Round(_length / ChunkLength));
        // The product is taken as long so it cannot overflow before the division. With 1000
        // samples and 4 chunks the starts are 0, 250, 500 and 750.
        for (int c = 0; c < chunks; c++) ChunkStarts.Add((int)((long)c * _n / chunks));

        // Joints are found once for the lap, so the drawn barriers and the solid boxes break at
        // the same places and a piece crossing a chunk border stays whole.
        var barrierLeft = BarrierJoints(-1);
        var barrierRight = BarrierJoints(+1);

        for (int c = 0; c < chunks; c++)
        {
            int f0 = ChunkStarts[c];
            int f1 = c + 1 < chunks ? ChunkStarts[c + 1] : _n;
            var chunkRows = rows.Where(r => r >= f0 && r <= f1).ToList();
            // Both border samples are forced in, so neighbouring chunks end and start on the same
            // row and no gap opens between them.
            if (chunkRows[0] != f0) chunkRows.Insert(0, f0);
            if (chunkRows[^1] != f1) chunkRows.Add(f1);

            var collision = new MeshBuilder();
            BuildCollision(collision, chunkRows);
            Collision.Add(collision.ToMesh($"RoadCollision{c}"));
            // At night the road, its paint and the barriers come cut a few metres apart, so the lamps light them
            // at their corners; by day the extra corners would only cost.
            var drawnRows = Densify(chunkRows, MaxLitRow);
            foreach (var (time, suffix) in new[] { (TrackMeshTime.Day, ""), (TrackMeshTime.Night, "Lit") })
            {
                bool lit = time == TrackMeshTime.Night;
                var rowsNow = lit ? drawnRows : chunkRows;
                var road = new MeshBuilder();
                BuildRoad(road, rowsNow, lanes: lit ? 2 : 1);
                var paint = new MeshBuilder();
                AddMarkings(paint, f0 * _ds, f1 * _ds, gridSlots);
                AddEdgePaint(paint, rowsNow);
                Add($"Road{c}{suffix}", TrackMeshKind.Road, road, TrackLooks.Road, 0, 0, time);
                Add($"Markings{c}{suffix}", TrackMeshKind.Road, paint, TrackLooks.Markings, 0, 0, time);
                var barriers = new MeshBuilder();
                BuildBarriers(barriers, barrierLeft, -1, f0, f1, lit);
                BuildBarriers(barriers, barrierRight, +1, f0, f1, lit);
                Add($"Barriers{c}{suffix}", TrackMeshKind.Barrier, barriers, TrackLooks.Barrier, 0, 330f, time);
            }

            var kerbs = new MeshBuilder();
            BuildKerbs(kerbs, f0, f1);
            Add($"Kerbs{c}", TrackMeshKind.Kerb, kerbs, TrackLooks.Kerb, 0, 280f);

            var bridge = new MeshBuilder();
            BuildBridges(bridge, chunkRows);
            Add($"Bridge{c}", TrackMeshKind.Bridge, bridge, TrackLooks.Bridge, 0, 0);

            var tunnel = new MeshBuilder();
            var tunnelLamps = new MeshBuilder();
            BuildTunnel(tunnel, tunnelLamps, chunkRows);
            Add($"Tunnel{c}", TrackMeshKind.Tunnel, tunnel, TrackLooks.Tunnel, 0, 0);
            Add($"TunnelLamps{c}", TrackMeshKind.LampHeads, tunnelLamps, TrackLooks.LampHeads, 0, 200f);
        }
        AddBoxes(barrierLeft, -1);
        AddBoxes(barrierRight, +1);
    }

    void Add(string name, TrackMeshKind kind, MeshBuilder mb, SurfaceLook look, int minQuality, float cullReach,
        TrackMeshTime time = TrackMeshTime.Always) =>
        AddPieces(Meshes, name, kind, mb, look, minQuality, cullReach, time);

    /// <summary>Turns a builder into pieces centred on their own bounds; the cull distance allows for the piece's size.</summary>
    internal static void AddPieces(List<TrackMesh> into, string name, TrackMeshKind kind, MeshBuilder mb, SurfaceLook look, int minQuality, float cullReach,
        TrackMeshTime time = TrackMeshTime.Always)
    {
        // A chunk without, say, a bridge or tunnel leaves its builder empty and adds no piece.
        if (mb.TriangleCount == 0) return;
        foreach (var mesh in mb.ToMeshes(name))
        {
            var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
            var moved = Recentre(mesh, centre);
            // Once centred, the farthest corner lies half the box diagonal away. Bounds of 60 by
            // 80 with no height give 50, so a reach of 330 becomes a cull distance of 380; a reach
            // of 0 stays 0.
            float radius = MathF.Max(moved.BoundsMin.Length(), moved.BoundsMax.Length());
            into.Add(new TrackMesh(mesh.Name, kind, moved, centre, look)
            {
                MinQualityLevel = minQuality,
                CullDistance = cullReach > 0 ? cullReach + radius : 0,
                Time = time,
            });
        }
    }

    internal static Color32 Dim(Color32 c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    internal static Mesh Recentre(Mesh mesh, Vector3 centre)
    {
        // Moving a mesh changes neither its normals, texture coordinates nor colours, so those are
        // passed on as they are. AddPieces stores the centre with the piece so that it can be put
        // back in place.
        var pos = mesh.Positions.Select(p => p - centre).ToArray();
        var m = new Mesh(mesh.Name);
        m.Set(pos, mesh.Indices.Select(i => (int)i).ToArray(), mesh.Normals, mesh.Uvs, mesh.Colors);
        return m;
    }
}
