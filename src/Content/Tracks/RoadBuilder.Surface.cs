/*
 * Turns the sampled track line into the drawn road, the collision surface and the paint.
 * ChooseRows picks the sample indices where the cross-section is placed, and Strips gives that
 * cross-section from left to right. BuildRoad and BuildCollision both sweep the same strips along
 * their rows and join them with AddRowQuads, so what is seen and what is driven on share one
 * profile. The paint is separate quads lifted slightly above it. Verge colours read the kerb
 * flags, so Build marks the kerbs before any of this runs.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

// The road's rows, the surface drawn and driven on, and the paint on it.
internal sealed partial class RoadBuilder
{
    /// <summary>Road rows: dense in corners and over crests, sparse on straights.</summary>
    List<int> ChooseRows()
    {
        // Rows are sample indices in ascending order, from 0 to _n inclusive. Index _n wraps to
        // sample 0, which closes the loop.
        var rows = new List<int> { 0 };
        int last = 0;
        for (int i = 1; i < _n; i++)
        {
            // Distance, turn and pitch are measured from the last row kept, not the previous
            // sample, so a gentle bend adds up until it earns a row.
            float dist = (i - last) * _ds;
            var a = At(last).Tangent;
            var b = At(i).Tangent;
            // Heading change in plan, in radians. Rounding can push the dot product just past 1,
            // where Acos would give NaN, hence the clamp.
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new(a.X, a.Z)), Vector2.Normalize(new(b.X, b.Z))), -1f, 1f));
            float pitch = MathF.Abs(a.Y - b.Y);
            // Never more than about 6 m apart, and closer only from 2 m up. On a 50 m radius 0.08
            // rad is reached after 4 m; on a 20 m radius it is reached after 1.6 m, so the 2 m
            // minimum decides.
            if (dist >= 6f || (dist >= 2f && (turn >= 0.08f || pitch >= 0.02f)))
            {
                rows.Add(i);
                last = i;
            }
        }
        rows.Add(_n);
        return rows;
    }

    /// <summary>
    /// One band of the cross-section: lateral offset from the centre line and height relative to
    /// the road at its left edge (0) and right edge (1).
    /// </summary>
    readonly record struct Strip(float Lat0, float H0, float Lat1, float H1, int Kind);

    const int Asphalt = 0, EdgeLine = 1, Verge = 2, Skirt = 3;

    IEnumerable<Strip> Strips(int i)
    {
        float w = At(i).HalfWidth;
        float b = Barrier(i);
        // Strips run left to right and each begins where the last one ended, so the surface has no
        // gaps. The builders pick strips by position, so their number, order and kinds must be the
        // same at every sample.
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
        // Noise is taken at the world position, so the shade drifts along the road, and the
        // lateral term varies it across. Strips meeting at an edge get the same value there.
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
                // The sign of the lateral offset tells which side's verge this is, negative being
                // left.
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
            // Rounding up keeps the parts within the limit, give or take a sample. With _ds = 1,
            // rows 0 and 6 and a limit of 4, 1.5 becomes 2 parts and row 3 is added.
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
            // Only asphalt is split. Two lanes cut each half in two, which gives four bands across
            // the road.
            int parts = Strips(0).ElementAt(k).Kind == Asphalt ? lanes : 1;
            for (int lane = 0; lane < parts; lane++)
            {
                // Each band gets its own vertices, so colours and normals change sharply at its
                // edges. AddRowQuads counts on two vertices per row from here, with nothing else
                // added in between.
                int start = mb.VertexCount;
                foreach (int r in rows)
                {
                    var st = Strips(r).ElementAt(k);
                    // Linear split of the strip: from -4.78 to 0 in two lanes, lane 0 covers -4.78
                    // to -2.39 and lane 1 the rest.
                    float lat0 = st.Lat0 + (st.Lat1 - st.Lat0) * lane / parts, lat1 = st.Lat0 + (st.Lat1 - st.Lat0) * (lane + 1) / parts;
                    float h0 = st.H0 + (st.H1 - st.H0) * lane / parts, h1 = st.H0 + (st.H1 - st.H0) * (lane + 1) / parts;
                    var t = At(r).Tangent;
                    var a = Point(r, lat0, h0);
                    var b = Point(r, lat1, h1);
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
        // Leaves out the first and last strips, which are the skirts; this relies on the order in
        // Strips.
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
            // Each row holds a left and a right vertex, so the next row starts two further on.
            // With start = 10 and j = 1, the triangles are 12, 13, 15 and 12, 15, 14.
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
            if (s < 12f || s > _length - 48f) continue;
            mb.AddQuadFacing(PointAt(s, -0.08f, lift), PointAt(s, 0.08f, lift), PointAt(s + 3f, 0.08f, lift), PointAt(s + 3f, -0.08f, lift), up, LineWhite);
        }
        // Start line: two rows of chequers.
        if (s0 <= 0.01f)
        {
            float w = At(0).HalfWidth;
            int cols = (int)(2 * w / 0.8f);
            // The column count is rounded down and the squares widened to fill the road: a
            // half-width of 5 gives 12 columns of 0.833 m.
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
                float s = slotS + 2.8f;
                // The bar's start decides the chunk, and the half-open range keeps a box from
                // being painted twice at a border.
                if (s < s0 || s >= s1) continue;
                mb.AddQuadFacing(PointAt(s, lat - 1.2f, lift), PointAt(s, lat + 1.2f, lift), PointAt(s + 0.25f, lat + 1.2f, lift), PointAt(s + 0.25f, lat - 1.2f, lift), up, LineWhite);
                foreach (float side in new[] { -1.2f, 1.05f })
                    mb.AddQuadFacing(PointAt(s - 2.2f, lat + side, lift), PointAt(s - 2.2f, lat + side + 0.15f, lift), PointAt(s, lat + side + 0.15f, lift), PointAt(s, lat + side, lift), up, LineWhite);
            }
        }
    }

    /// <summary>The edge lines again, a hair above the road, in the paint that shines back at night.</summary>
    void AddEdgePaint(MeshBuilder mb, List<int> rows)
    {
        // Lower than the lift in AddMarkings, so the start line's chequers lie on top where they
        // cross the edge lines.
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
}
