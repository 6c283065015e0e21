/*
 * Turns the sampled centre line of a closed lap into drawn meshes, collision meshes, barrier boxes
 * and tunnel lights, left in the public lists for the caller. The constructor marks tunnels; Build
 * then marks kerbs and open shore, picks cross-section rows and barrier joints for the whole lap,
 * and works through the chunks. The later steps read those flags, so the marking has to come
 * first. Positions go through At, Point and PointAt, which wrap round the lap, with sideways
 * distances positive to the right. Build appends to the lists, so a second call would double their
 * contents.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>
/// Road surface, markings, kerbs, barriers (drawn and solid) and bridges, in chunks of a few hundred
/// metres of track so the renderer can drop what is far away.
/// </summary>
internal sealed class RoadBuilder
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

    // ---- rows ----------------------------------------------------------------------------------

    /// <summary>Road rows: dense in corners and over crests, sparse on straights.</summary>
    List<int> ChooseRows()
    {
        // Sample 0 starts the list and _n ends it, so the last row lands on the first and the loop
        // closes.
        var rows = new List<int> { 0 };
        int last = 0;
        for (int i = 1; i < _n; i++)
        {
            float dist = (i - last) * _ds;
            // Turn and pitch are measured from the last chosen row, not the previous sample, so a
            // gentle bend adds up until it earns a row.
            var a = At(last).Tangent;
            var b = At(i).Tangent;
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new(a.X, a.Z)), Vector2.Normalize(new(b.X, b.Z))), -1f, 1f));
            float pitch = MathF.Abs(a.Y - b.Y);
            // A row is due after 6 m, or from 2 m on where the road has turned or pitched enough.
            // On a flat bend of 50 m radius, 0.08 rad is reached after 4 m.
            if (dist >= 6f || (dist >= 2f && (turn >= 0.08f || pitch >= 0.02f)))
            {
                rows.Add(i);
                last = i;
            }
        }
        rows.Add(_n);
        return rows;
    }

    // ---- road surface --------------------------------------------------------------------------

    readonly record struct Strip(float Lat0, float H0, float Lat1, float H1, int Kind);

    const int Asphalt = 0, EdgeLine = 1, Verge = 2, Skirt = 3;

    /// <summary>
    /// Cross-section from left to right. Neighbouring strips share their edges, and the number and
    /// order are the same at each sample, which BuildRoad and BuildCollision need when they follow
    /// strip k along the rows. With a half width of 5 and a verge of 3, the left verge runs from -8
    /// to -5 and the edge line from -5 to -4.78.
    /// </summary>
    IEnumerable<Strip> Strips(int i)
    {
        float w = At(i).HalfWidth;
        float b = Barrier(i);
        // The skirt drops to 1.1 below the road and 0.35 outside the barrier foot; BuildBridges
        // starts its deck at those same offsets.
        yield return new Strip(-b - 0.35f, -1.1f, -b, -VergeDrop, Skirt);
        yield return new Strip(-b, -VergeDrop, -w, 0f, Verge);
        yield return new Strip(-w, 0f, -w + LineWidth, 0f, EdgeLine);
        yield return new Strip(-w + LineWidth, 0f, 0f, 0f, Asphalt);
        yield return new Strip(0f, 0f, w - LineWidth, 0f, Asphalt);
        yield return new Strip(w - LineWidth, 0f, w, 0f, EdgeLine);
        yield return new Strip(w, 0f, b, -VergeDrop, Verge);
        yield return new Strip(b, -VergeDrop, b + 0.35f, -1.1f, Skirt);
    }

    Color32 StripColour(int kind, int i, float lateral)
    {
        var p = At(i).Position;
        // Noise is read at the world position, so the shade does not jump where chunks meet; the
        // sideways term lets the two edges of a strip differ.
        float n = Noise.Value(p.X / 2.5f + lateral * 0.37f, p.Z / 2.5f, _def.Seed + 5);
        switch (kind)
        {
            case Asphalt:
            {
                float k = 1f + 0.07f * n;
                return Shade(new Vector3(64, 64, 68), k);
            }
            case EdgeLine: return LineWhite;
            case Verge:
            {
                var c = VergeSurface(i, MathF.Sign(lateral)) switch
                {
                    SurfaceKind.Sand => new Vector3(196, 180, 136),
                    SurfaceKind.Gravel => new Vector3(150, 140, 122),
                    SurfaceKind.Asphalt => new Vector3(150, 148, 142),
                    _ => new Vector3(88, 120, 60),
                };
                return Shade(c, 1f + 0.1f * n);
            }
            default: return Dirt;
        }
    }

    static Color32 Shade(Vector3 c, float k) =>
        new((byte)Math.Clamp(c.X * k, 0, 255), (byte)Math.Clamp(c.Y * k, 0, 255), (byte)Math.Clamp(c.Z * k, 0, 255));

    /// <summary>The rows with more put in between wherever two lie further apart than the given length.</summary>
    List<int> Densify(List<int> rows, float maxLength)
    {
        var dense = new List<int>(rows.Count * 2) { rows[0] };
        for (int j = 0; j + 1 < rows.Count; j++)
        {
            int a = rows[j], b = rows[j + 1];
            int parts = Math.Max(1, (int)MathF.Ceiling((b - a) * _ds / maxLength));
            for (int k = 1; k < parts; k++) dense.Add(a + (int)MathF.Round((b - a) * k / (float)parts));
            dense.Add(b);
        }
        return dense;
    }

    /// <summary>The drawn surface, every strip, each half of the asphalt in that many lanes.</summary>
    void BuildRoad(MeshBuilder mb, List<int> rows, int lanes)
    {
        int strips = Strips(0).Count();
        for (int k = 0; k < strips; k++)
        {
            // Two lanes halve each asphalt strip, so one from 0 to 4.78 becomes 0 to 2.39 and 2.39
            // to 4.78. Other strips stay whole.
            int parts = Strips(0).ElementAt(k).Kind == Asphalt ? lanes : 1;
            for (int lane = 0; lane < parts; lane++)
            {
                int start = mb.VertexCount;
                foreach (int r in rows)
                {
                    var st = Strips(r).ElementAt(k);
                    float lat0 = st.Lat0 + (st.Lat1 - st.Lat0) * lane / parts, lat1 = st.Lat0 + (st.Lat1 - st.Lat0) * (lane + 1) / parts;
                    float h0 = st.H0 + (st.H1 - st.H0) * lane / parts, h1 = st.H0 + (st.H1 - st.H0) * (lane + 1) / parts;
                    var t = At(r).Tangent;
                    var a = Point(r, lat0, h0);
                    var b = Point(r, lat1, h1);
                    // Across times along gives an upward normal because a lies to the left of b;
                    // swapping the two would point it into the ground.
                    var nrm = Vector3.Normalize(Vector3.Cross(b - a, t));
                    mb.AddVertex(a, nrm, StripColour(st.Kind, r, lat0));
                    mb.AddVertex(b, nrm, StripColour(st.Kind, r, lat1));
                }
                AddRowQuads(mb, start, rows.Count);
            }
        }
    }

    /// <summary>What the wheels drive on: the strips between the skirts, in the road's own rows.</summary>
    void BuildCollision(MeshBuilder collision, List<int> rows)
    {
        int strips = Strips(0).Count();
        for (int k = 1; k < strips - 1; k++)
        {
            int start = collision.VertexCount;
            foreach (int r in rows)
            {
                var st = Strips(r).ElementAt(k);
                var a = Point(r, st.Lat0, st.H0);
                var b = Point(r, st.Lat1, st.H1);
                var nrm = Vector3.Normalize(Vector3.Cross(b - a, At(r).Tangent));
                collision.AddVertex(a, nrm, Color32.White);
                collision.AddVertex(b, nrm, Color32.White);
            }
            AddRowQuads(collision, start, rows.Count);
        }
    }

    static void AddRowQuads(MeshBuilder mb, int start, int rows)
    {
        for (int j = 0; j + 1 < rows; j++)
        {
            // Each row holds a left and a right vertex, so row j begins at start + 2j. The first
            // quad from start 0 gives triangles 0, 1, 3 and 0, 3, 2. Fewer than two rows add
            // nothing.
            int a = start + 2 * j;
            mb.AddTriangleIndices(a, a + 1, a + 3);
            mb.AddTriangleIndices(a, a + 3, a + 2);
        }
    }

    /// <summary>Centre dashes, the chequered start line and the grid boxes, a little above the asphalt.</summary>
    void AddMarkings(MeshBuilder mb, float s0, float s1, IReadOnlyList<(float S, float Lateral)> gridSlots)
    {
        const float lift = 0.015f;
        var up = Vector3.UnitY;
        // Dashes: 3 m of paint every 10 m, none across the grid.
        for (float s = MathF.Ceiling(s0 / 10f) * 10f; s < s1; s += 10f)
        {
            // A chunk starting at 243 m has its first dash at 250 m; a dash belongs to the chunk
            // it starts in, even if its paint runs past the border.
            if (s < 12f || s > _length - 48f) continue;
            mb.AddQuadFacing(PointAt(s, -0.08f, lift), PointAt(s, 0.08f, lift), PointAt(s + 3f, 0.08f, lift), PointAt(s + 3f, -0.08f, lift), up, LineWhite);
        }
        // Start line: two rows of chequers.
        if (s0 <= 0.01f)
        {
            float w = At(0).HalfWidth;
            // The column count is rounded down and the squares widened to fill the road: 10 m
            // gives 12 columns of 0.83 m.
            int cols = (int)(2 * w / 0.8f);
            float sq = 2 * w / cols;
            for (int row = 0; row < 2; row++)
            for (int col = 0; col < cols; col++)
            {
                var colour = (row + col) % 2 == 0 ? LineWhite : new Color32(20, 20, 22);
                float a = -w + col * sq, b = a + sq;
                float sa = row * 0.8f, sb = sa + 0.8f;
                mb.AddQuadFacing(PointAt(sa, a, lift + 0.001f), PointAt(sa, b, lift + 0.001f), PointAt(sb, b, lift + 0.001f), PointAt(sb, a, lift + 0.001f), up, colour);
            }
        }
        // Grid boxes: a bar in front of each place and short side lines.
        if (s1 >= _length - 60f)
        {
            foreach (var (slotS, lat) in gridSlots)
            {
                // The bar sits 2.8 m ahead of the place, and the test on it lets a single chunk
                // draw the box. Distances must lie within the lap, as a bar at or past the lap's
                // end fits no chunk.
                float s = slotS + 2.8f;
                if (s < s0 || s >= s1) continue;
                mb.AddQuadFacing(PointAt(s, lat - 1.2f, lift), PointAt(s, lat + 1.2f, lift), PointAt(s + 0.25f, lat + 1.2f, lift), PointAt(s + 0.25f, lat - 1.2f, lift), up, LineWhite);
                // Each line is 0.15 wide, so -1.2 and 1.05 put the outer edges flush with the ends
                // of the bar at -1.2 and 1.2.
                foreach (float side in new[] { -1.2f, 1.05f })
                    mb.AddQuadFacing(PointAt(s - 2.2f, lat + side, lift), PointAt(s - 2.2f, lat + side + 0.15f, lift), PointAt(s, lat + side + 0.15f, lift), PointAt(s, lat + side, lift), up, LineWhite);
            }
        }
    }

    /// <summary>The edge lines again, a hair above the road, in the paint that shines back at night.</summary>
    void AddEdgePaint(MeshBuilder mb, List<int> rows)
    {
        const float lift = 0.012f;
        foreach (int side in new[] { -1, 1 })
            for (int k = 0; k + 1 < rows.Count; k++)
            {
                int ra = rows[k], rb = rows[k + 1];
                float wa = At(ra).HalfWidth, wb = At(rb).HalfWidth;
                var a0 = Point(ra, side * wa, lift);
                var a1 = Point(ra, side * (wa - LineWidth), lift);
                var b0 = Point(rb, side * wb, lift);
                var b1 = Point(rb, side * (wb - LineWidth), lift);
                mb.AddQuadFacing(a0, a1, b1, b0, Vector3.UnitY, LineWhite);
            }
    }

    // ---- kerbs ---------------------------------------------------------------------------------

    void MarkKerbs()
    {
        // Curvatures as one over radius: a kerb begins in bends tighter than 100 m and ends when
        // they open past 140 m. The gap between the two keeps small wobbles from chopping a kerb
        // up. Below 45 m both sides get one.
        const float startK = 1f / 100f, stopK = 1f / 140f, bothK = 1f / 45f;
        int extend = (int)(6f / _ds);
        var inside = new int[_n]; // +1 right, -1 left
        bool on = false;
        int sign = 0;
        // The first pass ends knowing whether a bend is still running at the last sample; the
        // second starts from that, so a bend across the start line is seen whole.
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < _n; i++)
        {
            float k = At(i).Curvature;
            if (!on && MathF.Abs(k) > startK) { on = true; sign = MathF.Sign(k); }
            else if (on && (MathF.Abs(k) < stopK || MathF.Sign(k) != sign)) on = false;
            inside[i] = on ? sign : 0;
        }
        for (int i = 0; i < _n; i++)
        {
            if (inside[i] == 0) continue;
            bool both = MathF.Abs(At(i).Curvature) > bothK;
            // Widens the kerb by 6 m at both ends, wrapping over the lap's start. The source is
            // the inside array, which this loop leaves alone, so the widening does not feed on
            // itself.
            for (int e = -extend; e <= extend; e++)
            {
                int j = ((i + e) % _n + _n) % _n;
                if (inside[i] > 0 || both) KerbRight[j] = true;
                if (inside[i] < 0 || both) KerbLeft[j] = true;
            }
        }
        // No kerbs on the start straight: it keeps the grid clear.
        for (int i = 0; i < _n; i++)
        {
            float s = i * _ds;
            if (s < 90f || s > _length - 70f) KerbLeft[i] = KerbRight[i] = false;
        }
        for (int i = 0; i < _n; i++)
            if (InTown(i)) KerbLeft[i] = KerbRight[i] = false;
        // Comes after the clearing above, which can cut a kerb down to a stub. At 2 m spacing,
        // runs under 6 samples go.
        DropShortRuns(KerbLeft, (int)(12f / _ds));
        DropShortRuns(KerbRight, (int)(12f / _ds));
    }

    /// <summary>
    /// Clears runs of set flags shorter than minLength samples. Runs do not wrap, so one across the
    /// lap's start would count as two; for kerbs that does not arise, as MarkKerbs has cleared that
    /// stretch beforehand.
    /// </summary>
    void DropShortRuns(bool[] flags, int minLength)
    {
        int i = 0;
        while (i < _n)
        {
            if (!flags[i]) { i++; continue; }
            int j = i;
            while (j < _n && flags[j]) j++;
            if (j - i < minLength) for (int k = i; k < j; k++) flags[k] = false;
            i = j;
        }
    }

    void BuildKerbs(MeshBuilder mb, int f0, int f1)
    {
        int step = Math.Max(1, (int)MathF.Round(2f / _ds));
        foreach (var (flags, side) in new[] { (KerbLeft, -1f), (KerbRight, 1f) })
        {
            for (int i = f0; i < f1; i += step)
            {
                if (!flags[i % _n]) continue;
                // The last block is cut at the chunk's end, where the next chunk takes over. An
                // end of _n works because At wraps it.
                int j = Math.Min(i + step, f1);
                var colour = (i / step) % 2 == 0 ? Red : KerbWhite;
                float wa = At(i).HalfWidth, wb = At(j).HalfWidth;
                // The off value counts outward from the road edge on either side. The profile
                // climbs from 0.38 inside the edge to 0.05 high, runs flat to 0.85 outside and
                // drops to -0.08 at 1.0; a 3 m verge is at -0.04 there, so the kerb's outer edge
                // ends under the ground.
                Vector3 P(int k, float w, float off, float h) => Point(k, side * (w + off), h);
                var up = Vector3.UnitY;
                var a0 = P(i, wa, -0.38f, 0.003f); var b0 = P(j, wb, -0.38f, 0.003f);
                var a1 = P(i, wa, -0.22f, 0.05f); var b1 = P(j, wb, -0.22f, 0.05f);
                var a2 = P(i, wa, 0.85f, 0.05f); var b2 = P(j, wb, 0.85f, 0.05f);
                var a3 = P(i, wa, 1.0f, -0.08f); var b3 = P(j, wb, 1.0f, -0.08f);
                mb.AddQuadFacing(a0, a1, b1, b0, up, colour);
                mb.AddQuadFacing(a1, a2, b2, b1, up, colour);
                mb.AddQuadFacing(a2, a3, b3, b2, up, colour);
            }
        }
    }

    // ---- barriers ------------------------------------------------------------------------------

    Vector3 BarrierFoot(int i, int side) => Point(i, side * Barrier(i), -VergeDrop);

    /// <summary>Fine-sample indices where straight barrier segments meet, round the whole lap (last = n).</summary>
    public List<int> BarrierJoints(int side)
    {
        int maxSpan = Math.Max(2, (int)(MaxBarrierSegment / _ds));
        var joints = new List<int> { 0 };
        int a = 0;
        while (a < _n)
        {
            // Starts with one sample ahead, so the walk moves on even in the sharpest bend. The
            // piece then grows while the skipped feet lie within 5 cm of the straight line, and
            // stops at the first failure, at about 8 m or at the lap's end.
            int best = a + 1;
            for (int e = a + 2; e <= Math.Min(a + maxSpan, _n); e++)
            {
                var pa = BarrierFoot(a, side);
                var pe = BarrierFoot(e, side);
                bool ok = true;
                for (int k = a + 1; k < e && ok; k++)
                    ok = DistanceToSegment(BarrierFoot(k, side), pa, pe) < 0.05f;
                if (!ok) break;
                best = e;
            }
            joints.Add(best);
            a = best;
        }
        return joints;
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(1e-8f, ab.LengthSquared()), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    void BuildBarriers(MeshBuilder mb, List<int> joints, int side, int f0, int f1, bool lit)
    {
        var kerbs = side < 0 ? KerbLeft : KerbRight;
        for (int j = 0; j + 1 < joints.Count; j++)
        {
            int ia = joints[j], ib = joints[j + 1];
            // A piece goes to the chunk holding its first joint, so it is drawn once, though it
            // may reach a little into the next chunk.
            if (ia < f0 || ia >= f1) continue;
            // Left out when both ends are open; a piece with one closed end stays. AddBoxes tests
            // the same, so what is seen and what is solid agree.
            if (IsOpen(ia, side) && IsOpen(ib, side)) continue;
            var pa = BarrierFoot(ia, side);
            var pb = BarrierFoot(ib, side);
            var na = At(ia).Right * side;
            var nb = At(ib).Right * side;
            var up = Vector3.UnitY;
            var toRoad = -(na + nb) / 2f;
            int parts = lit ? Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(pa, pb) / MaxLitRow)) : 1;
            if (_def.Barrier == BarrierKind.Armco)
            {
                var rail = new Color32(176, 181, 188);
                var post = new Color32(88, 88, 94);
                // The o value moves outward from the road, h up from the foot. The two front faces
                // meet in a fold 0.06 towards the road at 0.61 high, and a third face closes the
                // back.
                Vector3 A(float o, float h) => pa + na * o + up * h;
                Vector3 B(float o, float h) => pb + nb * o + up * h;
                AddAlong(mb, A(0, 0.42f), B(0, 0.42f), B(-0.06f, 0.61f), A(-0.06f, 0.61f), parts, toRoad, rail);
                AddAlong(mb, A(-0.06f, 0.61f), B(-0.06f, 0.61f), B(0, 0.8f), A(0, 0.8f), parts, toRoad, rail);
                AddAlong(mb, A(0.03f, 0.42f), B(0.03f, 0.42f), B(0.03f, 0.8f), A(0.03f, 0.8f), parts, -toRoad, Dim(rail, 0.8f));
                var along = Vector3.Normalize(pb - pa) * 0.07f;
                var p0 = pa + na * 0.06f;
                mb.AddQuadFacing(p0 - along + up * -0.1f, p0 + along + up * -0.1f, p0 + along + up * 0.76f, p0 - along + up * 0.76f, toRoad, post);
            }
            else
            {
                bool painted = kerbs[ia % _n] || kerbs[ib % _n];
                var colour = painted ? (j % 2 == 0 ? Red : KerbWhite) : new Color32(182, 182, 176);
                Vector3 A(float o, float h) => pa + na * o + up * h;
                Vector3 B(float o, float h) => pb + nb * o + up * h;
                // The wall's section runs from the foot, sunk 0.1 into the verge, up a leaning
                // front to 0.88, over a 0.2 wide top and down the back.
                AddAlong(mb, A(0, -0.1f), B(0, -0.1f), B(0.07f, 0.28f), A(0.07f, 0.28f), parts, toRoad + up * 0.3f, colour);
                AddAlong(mb, A(0.07f, 0.28f), B(0.07f, 0.28f), B(0.16f, 0.88f), A(0.16f, 0.88f), parts, toRoad, colour);
                AddAlong(mb, A(0.16f, 0.88f), B(0.16f, 0.88f), B(0.36f, 0.88f), A(0.36f, 0.88f), parts, up, new Color32(168, 168, 162));
                AddAlong(mb, A(0.36f, 0.88f), B(0.36f, 0.88f), B(0.44f, -0.1f), A(0.44f, -0.1f), parts, -toRoad, new Color32(160, 160, 154));
            }
        }
    }

    /// <summary>A quad from the A side (a, d) to the B side (b, c), drawn as that many quads along its length.</summary>
    static void AddAlong(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, int parts, Vector3 facing, Color32 colour)
    {
        for (int k = 0; k < parts; k++)
        {
            float t0 = k / (float)parts, t1 = (k + 1) / (float)parts;
            mb.AddQuadFacing(Vector3.Lerp(a, b, t0), Vector3.Lerp(a, b, t1), Vector3.Lerp(d, c, t1), Vector3.Lerp(d, c, t0), facing, colour);
        }
    }

    void AddBoxes(List<int> joints, int side)
    {
        // The last joint is the same place as the first, so there is one piece fewer than joints.
        // The neighbours skip that repeat: with 10 pieces, piece 0 looks back to joint 9 and piece
        // 9 ahead to joint 1.
        int count = joints.Count - 1;
        for (int j = 0; j < count; j++)
        {
            if (IsOpen(joints[j], side) && IsOpen(joints[j + 1], side)) continue;
            var pa = BarrierFoot(joints[j], side);
            var pb = BarrierFoot(joints[j + 1], side);
            var prev = BarrierFoot(joints[(j - 1 + count) % count], side);
            var next = BarrierFoot(joints[(j + 2) % count], side);
            var d = pb - pa;
            float len = d.Length();
            var dir = d / len;
            float turnIn = Angle(pa - prev, d), turnOut = Angle(d, next - pb);
            // At a corner, boxes on the outside of the bend would leave a wedge open. Half the
            // corner angle gives the extra length that closes it, plus 0.3 of overlap: at 0.2 rad
            // about 0.4 m per end. The cap of 1.4 rad keeps the tangent from running away.
            float extend = BarrierThickness * MathF.Tan(MathF.Min(MathF.Max(turnIn, turnOut), 1.4f) / 2f) + 0.3f;
            var outward = Vector3.Normalize(new Vector3(-dir.Z, 0, dir.X)) * side;
            // Half the thickness outward puts the box's inner face on the drawn foot. Vertically
            // it spans from 0.7 below the foot to 1.5 above.
            var centre = (pa + pb) / 2f + outward * (BarrierThickness / 2f) + Vector3.UnitY * (BarrierHeight / 2f - BarrierBury);
            var rot = Racing.Engine.MathUtil.LookRotation(dir, Vector3.UnitY);
            Boxes.Add(new BarrierBox(centre, new Vector3(BarrierThickness, BarrierHeight, len + 2f * extend), rot));
        }
    }

    /// <summary>
    /// Angle seen from above, in radians; height is ignored, so a crest does not count as a corner.
    /// </summary>
    static float Angle(Vector3 a, Vector3 b)
    {
        var fa = Vector2.Normalize(new Vector2(a.X, a.Z));
        var fb = Vector2.Normalize(new Vector2(b.X, b.Z));
        return MathF.Acos(Math.Clamp(Vector2.Dot(fa, fb), -1f, 1f));
    }

    // ---- open shore ----------------------------------------------------------------------------

    /// <summary>
    /// On a shore track, drops the barrier on a side that faces the water within a short run across the beach
    /// (never on a bridge, on the start straight or for a short gap a car could wedge in).
    /// </summary>
    void MarkOpenShore()
    {
        // Town streets cross the road: no barriers there.
        for (int i = 0; i < _n; i++)
            if (InTown(i)) OpenLeft[i] = OpenRight[i] = true;
        if (!_def.OpenShore) return;
        foreach (var (flags, side) in new[] { (OpenLeft, -1), (OpenRight, 1) })
        {
            for (int i = 0; i < _n; i++)
            {
                float s = i * _ds;
                // Skips the stretch around the start and places where the ground lies more than
                // 1.5 m under the road; the flag then keeps its earlier value.
                if (s < 120f || s > _length - 90f || OverGround(i) < -1.5f) continue;
                var p = Point(i, side * (Barrier(i) + 70f), 0);
                flags[i] = _terrain.InWater(p.X, p.Z);
            }
            // Keep only long runs, and end each a little inside where the water is.
            var keep = new bool[_n];
            int trim = (int)(15f / _ds);
            for (int i = 0; i < _n;)
            {
                if (!flags[i]) { i++; continue; }
                int j = i;
                while (j < _n && flags[j]) j++;
                // At 1 m spacing a run of 100 samples keeps its middle 70, while one of 79 is
                // dropped whole.
                if ((j - i) * _ds >= 80f) for (int k = i + trim; k < j - trim; k++) keep[k] = true;
                i = j;
            }
            // Town samples are added back, since the water test above may have overwritten them.
            for (int i = 0; i < _n; i++) flags[i] = keep[i] || InTown(i);
        }
    }

    /// <summary>Height of the ground under the road's centre relative to the road (negative over a gap).</summary>
    float OverGround(int i)
    {
        var s = At(i);
        return _terrain.Height(s.Position.X, s.Position.Z) - s.Position.Y;
    }

    // ---- tunnels -------------------------------------------------------------------------------

    public const float TunnelHeight = 6.5f;

    /// <summary>Walls just outside the barriers, a flat roof with a lit strip, and earth heaped over it to the hillside.</summary>
    void BuildTunnel(MeshBuilder mb, MeshBuilder lamps, List<int> rows)
    {
        var wall = new Color32(150, 146, 138);
        var roof = new Color32(96, 94, 90);
        var earth = new Color32(92, 104, 70);
        float reach = _def.RoadWidth / 2f + _def.VergeWidth + TerrainBuilder.Cell * 1.4f + 10f;
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            int ra = rows[k], rb = rows[k + 1];
            if (!Tunnel[ra % _n] || !Tunnel[rb % _n]) continue;
            // The walls stand 1.2 outside the barrier foot, clear of the 1 m thick solid boxes.
            float ba = Barrier(ra) + 1.2f, bb = Barrier(rb) + 1.2f;
            foreach (int side in new[] { -1, 1 })
            {
                var inward = -At(ra).Right * side;
                mb.AddQuadFacing(Point(ra, side * ba, -0.6f), Point(rb, side * bb, -0.6f), Point(rb, side * bb, TunnelHeight), Point(ra, side * ba, TunnelHeight), inward, wall);
                // Earth over the wall, sloping down to the hillside.
                mb.AddQuadFacing(Point(ra, side * ba, TunnelHeight + 1.5f), Point(rb, side * bb, TunnelHeight + 1.5f),
                    Point(rb, side * reach, TunnelHeight + 5f), Point(ra, side * reach, TunnelHeight + 5f), Vector3.UnitY, earth);
            }
            mb.AddQuadFacing(Point(ra, -ba, TunnelHeight), Point(ra, ba, TunnelHeight), Point(rb, bb, TunnelHeight), Point(rb, -bb, TunnelHeight), -Vector3.UnitY, roof);
            mb.AddQuadFacing(Point(ra, -ba, TunnelHeight + 1.5f), Point(ra, ba, TunnelHeight + 1.5f), Point(rb, bb, TunnelHeight + 1.5f), Point(rb, -bb, TunnelHeight + 1.5f), Vector3.UnitY, earth);
            lamps.AddQuadFacing(Point(ra, -0.4f, TunnelHeight - 0.05f), Point(ra, 0.4f, TunnelHeight - 0.05f), Point(rb, 0.4f, TunnelHeight - 0.05f), Point(rb, -0.4f, TunnelHeight - 0.05f), -Vector3.UnitY, Color32.White);
        }
        // Portals: a face across each end, above the opening.
        for (int k = 0; k < rows.Count; k++)
        {
            int r = rows[k];
            bool inside = Tunnel[r % _n];
            bool startsHere = inside && !Tunnel[(r - 1 + _n) % _n];
            bool endsHere = inside && !Tunnel[(r + 1) % _n];
            if (!startsHere && !endsHere) continue;
            float b = Barrier(r) + 1.2f;
            // A face looks out of the tunnel: against the driving direction at the start, along it
            // at the end.
            var facing = At(r).Tangent * (startsHere ? -1f : 1f);
            mb.AddQuadFacing(Point(r, -reach, TunnelHeight), Point(r, reach, TunnelHeight), Point(r, reach, TunnelHeight + 5f), Point(r, -reach, TunnelHeight + 5f), facing, wall);
            foreach (int side in new[] { -1, 1 })
                mb.AddQuadFacing(Point(r, side * b, -0.6f), Point(r, side * reach, -0.6f), Point(r, side * reach, TunnelHeight + 5f), Point(r, side * b, TunnelHeight + 5f), facing, wall);
        }
        // Lights stand at multiples of about 18 m counted from the lap's start, so chunk borders
        // do not shift them, and the last row is left to the next chunk. Sample spacing must not
        // exceed 18 m, or the divisor becomes 0.
        for (int i = rows[0]; i < rows[^1]; i++)
            if (Tunnel[i % _n] && i % (int)(18f / _ds) == 0) TunnelLights.Add(Point(i, 0, TunnelHeight - 0.6f));
    }

    // ---- bridges -------------------------------------------------------------------------------

    void BuildBridges(MeshBuilder mb, List<int> rows)
    {
        var concrete = new Color32(168, 166, 158);
        bool Over(int r) => _terrain.Height(At(r).Position.X, At(r).Position.Z) < At(r).Position.Y - 2.2f;
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            int ra = rows[k], rb = rows[k + 1];
            // One end over the gap is enough, so the deck reaches back to the first row on firm
            // ground at both sides.
            if (!(Over(ra) || Over(rb))) continue;
            // Matches the foot of the road's skirts, 0.35 out and 1.1 down, so the deck closes
            // them from below.
            float ba = Barrier(ra) + 0.35f, bb = Barrier(rb) + 0.35f;
            var down = -Vector3.UnitY;
            mb.AddQuadFacing(Point(ra, -ba, -1.1f), Point(ra, ba, -1.1f), Point(rb, bb, -1.1f), Point(rb, -bb, -1.1f), down, concrete);
            foreach (int side in new[] { -1, 1 })
                mb.AddQuadFacing(Point(ra, side * ba, -1.1f), Point(rb, side * bb, -1.1f), Point(rb, side * bb, -1.7f), Point(ra, side * ba, -1.7f),
                    At(ra).Right * side, Dim(concrete, 0.9f));
        }
        // Piers every 24 m where the deck is high above the ground.
        int every = (int)(24f / _ds);
        for (int i = rows[0]; i < rows[^1]; i++)
        {
            if (i % every != 0) continue;
            var s = At(i);
            float ground = _terrain.Height(s.Position.X, s.Position.Z);
            if (ground > s.Position.Y - 2.2f) continue;
            // From the deck's underside to 1 m into the ground: road at 10 and ground at 2 give a
            // pier from 8.9 down to 1.
            float top = s.Position.Y - 1.1f, bottom = ground - 1f;
            float width = Barrier(i) * 1.2f;
            // The height part of the tangent is dropped so that piers stand upright on a slope.
            var rot = Matrix4x4.CreateFromQuaternion(Racing.Engine.MathUtil.LookRotation(new Vector3(s.Tangent.X, 0, s.Tangent.Z), Vector3.UnitY));
            // Applied from left to right: size first, then turn, then move to the middle of the
            // pier's height; another order would distort or misplace the box.
            var m = Matrix4x4.CreateScale(width, top - bottom, 1.6f) * rot * Matrix4x4.CreateTranslation(s.Position.X, (top + bottom) / 2f, s.Position.Z);
            mb.AddBox(m, concrete);
        }
    }
}
