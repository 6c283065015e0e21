/*
 * Tests the renderer's arithmetic through static functions. RenderMathTests compares culling,
 * projection, bounds and fill outlines with numbers worked out by hand, and checks the quality and
 * key tables. MeshPieceTests mostly checks properties instead, since the exact cut of a mesh is
 * left open: it passes meshes to GpuMeshCache.Split, which fills an index array supplied by the
 * caller and returns the pieces. The last test samples points in a spot's cone and checks that its
 * bounding ball holds them.
 */
using System.Numerics;
using Racing.Engine.Desktop;

namespace Racing.App.Tests;

public class RenderMathTests
{
    // Camera at the origin looking down -Z, 90° vertical view, square picture, near 1, far 100.
    static readonly Frustum View = Frustum.FromViewProjection(
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * ViewMath.PerspectiveGl(90, 1, 1, 100));

    /// <summary>
    /// Each point is the centre of a box 1.2 wide. With a 90° view the side planes lie where |x|
    /// equals the distance ahead, so at z = -10 the left edge is x = -10: a box centred on -10.5
    /// reaches -9.9 and is kept. In depth, the box at -102 starts at -101.4, past the far plane,
    /// and the one at -0.2 ends at -0.8, short of the near plane.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -10, true)]      // straight ahead
    [InlineData(0, 0, 10, false)]      // behind
    [InlineData(-30, 0, -10, false)]   // far to the left
    [InlineData(-10.5f, 0, -10, true)] // box reaching into the view at the left edge
    [InlineData(0, 25, -10, false)]    // above
    [InlineData(0, 0, -99, true)]      // just inside the far plane
    [InlineData(0, 0, -102, false)]    // beyond the far plane: the far plane is honoured
    [InlineData(0, 0, -0.2f, false)]   // nearer than the near plane
    public void Frustum_keeps_boxes_that_can_be_seen(float x, float y, float z, bool visible)
    {
        var c = new Vector3(x, y, z);
        Assert.Equal(visible, View.Intersects(c - Vector3.One * 0.6f, c + Vector3.One * 0.6f));
    }

    /// <summary>
    /// OpenGL clip depth runs from -1 to 1, while the projections built into System.Numerics give 0
    /// to 1, so swapping one of those in would fail at the near plane.
    /// </summary>
    [Fact]
    public void Gl_projection_puts_near_and_far_at_minus_one_and_one()
    {
        var p = ViewMath.PerspectiveGl(60, 16f / 9, 0.5f, 300);
        static float Depth(Matrix4x4 m, float z)
        {
            var v = Vector4.Transform(new Vector4(0, 0, z, 1), m);
            // A perspective matrix puts the distance into W, so Z means depth only after this
            // division. The orthographic checks below skip it because W stays 1.
            return v.Z / v.W;
        }
        Assert.Equal(-1f, Depth(p, -0.5f), 4);
        Assert.Equal(1f, Depth(p, -300f), 4);
        var o = ViewMath.OrthoGl(-10, 10, -10, 10, 1, 50);
        Assert.Equal(-1f, Vector4.Transform(new Vector4(0, 0, -1, 1), o).Z, 4);
        Assert.Equal(1f, Vector4.Transform(new Vector4(0, 0, -50, 1), o).Z, 4);
    }

    [Fact]
    public void World_bounds_follow_rotation_scale_and_translation()
    {
        // System.Numerics applies these from left to right: scale, turn, move. The half-extents
        // become 2, 1, 1, the quarter turn swaps x and z to give 1, 1, 2, and the move centres x
        // on 10, hence 9 to 11.
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        ViewMath.TransformBounds(new Vector3(-1, -1, -1), new Vector3(1, 1, 1), m, out var min, out var max);
        // x half-extent 2 turned onto z.
        Assert.Equal(new Vector3(9, -1, -2), min, new Vec3Near());
        Assert.Equal(new Vector3(11, 1, 2), max, new Vec3Near());
    }

    /// <summary>
    /// The array holds x, y pairs with y pointing down, so 0, -1 is the top centre. A full turn
    /// gives six points: the start, four corners and the start again, which closes the outline.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, new[] { 0f, -1f, 1f, -1f, 1f, 0f })]           // top centre, top-right corner, right centre
    [InlineData(0.25f, false, new[] { 0f, -1f, -1f, -1f, -1f, 0f })]        // mirrored
    [InlineData(1f, true, new[] { 0f, -1f, 1f, -1f, 1f, 1f, -1f, 1f, -1f, -1f, 0f, -1f })]
    public void Radial_fill_outline_runs_from_twelve_oclock_through_the_corners(float fill, bool clockwise, float[] xy)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = RadialFill.Outline(1, 1, fill, clockwise, pts);
        Assert.Equal(xy.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(xy[2 * i], pts[i].X, 3);
            Assert.Equal(xy[2 * i + 1], pts[i].Y, 3);
        }
        // An empty fill yields no points at all, not a lone starting point.
        Assert.Equal(0, RadialFill.Outline(1, 1, 0, true, pts));
    }

    [Fact]
    public void Shadows_start_at_high_quality_with_a_larger_map_on_the_top_level()
    {
        // Levels 0 to 5 are the range that --quality accepts; shadows are off for 0 to 2 and on
        // for 3 to 5.
        for (int level = 0; level <= 5; level++) Assert.Equal(level >= 3, QualityProfile.For(level).Shadows);
        Assert.True(QualityProfile.For(5).ShadowMapSize > QualityProfile.For(3).ShadowMapSize);
        Assert.True(QualityProfile.For(0).CullDistanceScale < QualityProfile.For(5).CullDistanceScale);
    }

    [Fact]
    public void Every_engine_key_has_a_physical_key()
    {
        // Walking the enum up to Count means a key added before Count is tested without an edit
        // here. Keys start after None, buttons at 0.
        for (var k = Racing.Engine.Key.None + 1; k < Racing.Engine.Key.Count; k++)
            Assert.False(KeyMap.For(k).IsEmpty, $"{k} has no key");
        for (var b = (Racing.Engine.GamepadButton)0; b < Racing.Engine.GamepadButton.Count; b++)
            Assert.NotEqual(Raylib_cs.GamepadButton.Unknown, KeyMap.For(b));
    }

    /// <summary>
    /// Compares with a small tolerance, because a turn by a float PI / 2 leaves tiny remainders
    /// where exact zeros are expected.
    /// </summary>
    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and near neighbours could differ
        /// under any hash of their digits, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class MeshPieceTests
{
    // Two lanes of a 300 m road whose triangles alternate between the lanes, as road builders emit them.
    static Racing.Engine.Rendering.Mesh Road(int segments, float length)
    {
        // Each cross-section adds three vertices, so row i starts at index 3i. Road(150, 300) has
        // 453 vertices and 600 triangles.
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float z = length * i / segments;
            pos.AddRange([new(-10, 0, z), new(0, 0, z), new(10, 0, z)]);
        }
        for (int i = 0; i < segments; i++)
            for (int lane = 0; lane < 2; lane++)
            {
                // a and b lie side by side across the road, c and d are the same pair one row on:
                // segment 1, lane 0 gives 3, 4, 6, 7. Lane has to be the inner loop to make the
                // triangles alternate.
                int a = i * 3 + lane, b = a + 1, c = a + 3, d = a + 4;
                idx.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new Racing.Engine.Rendering.Mesh("Road");
        mesh.Set(pos.ToArray(), idx.ToArray());
        return mesh;
    }

    /// <summary>
    /// Corner order is kept within each triple, so a triangle with flipped winding counts as a
    /// different one. The list is filled at once because a span cannot be held across a yield.
    /// </summary>
    static IEnumerable<(int, int, int)> Triangles(ReadOnlySpan<ushort> idx)
    {
        var list = new List<(int, int, int)>();
        for (int t = 0; t < idx.Length; t += 3) list.Add((idx[t], idx[t + 1], idx[t + 2]));
        return list;
    }

    [Fact]
    public void A_large_mesh_is_reordered_into_compact_pieces_keeping_every_triangle_once()
    {
        var mesh = Road(150, 300);
        var reordered = new ushort[mesh.Indices.Length];
        var pieces = GpuMeshCache.Split(mesh, reordered);

        Assert.InRange(pieces.Length, 6, 10);
        // Sorting both sides lets Split change the order of triangles, while a lost, doubled or
        // rewound one still fails.
        Assert.Equal(Triangles(mesh.Indices).OrderBy(t => t), Triangles(reordered).OrderBy(t => t));
        int next = 0;
        foreach (var piece in pieces)
        {
            // Pieces must lie end to end from index 0. Together with the final check against the
            // full length, this rules out gaps, overlaps and leftover indices.
            Assert.Equal(next, piece.FirstIndex);
            next += piece.IndexCount;
            Assert.True(piece.Max.Z - piece.Min.Z <= 45f, $"a piece spans {piece.Max.Z - piece.Min.Z} m");
            for (int i = piece.FirstIndex; i < piece.FirstIndex + piece.IndexCount; i++)
            {
                var p = mesh.Positions[reordered[i]];
                // Clamp returns the point unchanged only when it is inside the box. Bounds that
                // are too small could get visible triangles culled.
                Assert.True(p == Vector3.Clamp(p, piece.Min, piece.Max), $"vertex {p} outside its piece");
            }
        }
        Assert.Equal(reordered.Length, next);
    }

    [Fact]
    public void A_small_mesh_stays_whole_and_in_its_order()
    {
        var mesh = Road(20, 30);
        var copy = new ushort[mesh.Indices.Length];
        // An empty result stands for a mesh left uncut, yet the output array must still be filled,
        // here with the indices in their old order.
        Assert.Empty(GpuMeshCache.Split(mesh, copy));
        Assert.Equal(mesh.Indices, copy);
    }

    // Lamps are worked out at the corners of finely cut pieces: the night's road, paint and barriers must all be
    // cut that finely, or the road in the beams goes back to the dear per-pixel lamps.
    [Fact]
    public void At_night_the_road_its_paint_and_the_barriers_are_cut_for_lamps_at_their_corners()
    {
        foreach (var track in Racing.Content.Tracks.Tracks.All)
        {
            var night = Racing.Content.Tracks.TrackGenerator.Get(track).Meshes.Where(m => m.Time == Racing.Content.Tracks.TrackMeshTime.Night).ToList();
            Assert.NotEmpty(night);
            foreach (var m in night)
            {
                var pieces = GpuMeshCache.Split(m.Mesh, new ushort[m.Mesh.Indices.Length]);
                // An uncut mesh has no pieces to ask, so the mesh itself is tested. Without that
                // branch, All on an empty array would be true and a coarse uncut mesh would pass.
                Assert.True(pieces.Length == 0 ? GpuMeshCache.IsFine(m.Mesh) : pieces.All(p => p.Fine), $"{track.Name}: {m.Name} is cut too coarsely");
            }
        }
    }

    [Theory]
    [InlineData(62f, 48f)]   // a car's dipped beam
    [InlineData(30f, 60f)]
    [InlineData(100f, 20f)]
    [InlineData(170f, 10f)]
    public void A_spots_ball_holds_its_whole_cone(float angle, float range)
    {
        var pos = new Vector3(3, 1, -2);
        var forward = Vector3.Normalize(new Vector3(0, -0.1f, 1));
        // The ball comes back packed in one vector: centre in X, Y and Z, radius in W.
        var ball = Renderer3D.Reach(Racing.Engine.Rendering.LightKind.Spot, pos, forward, range, angle);
        var centre = new Vector3(ball.X, ball.Y, ball.Z);
        // A ball of radius range around the lamp would already hold the cone, so the result must
        // be no larger than that.
        Assert.True(ball.W <= range + 1e-3f);
        // side and up span the plane across the beam. The cross product needs a forward that is
        // not vertical; up is already of unit length, as side and forward are perpendicular unit
        // vectors.
        var side = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(side, forward);
        float half = angle * 0.5f * MathF.PI / 180f;
        for (int a = 0; a <= 8; a++)
            for (int r = 0; r < 12; r++)
            {
                // off goes from the axis to the rim of the cone and turn circles it in 30° steps.
                // For the 62° beam, a = 8 gives 31°, the half angle.
                float off = half * a / 8, turn = r * MathF.PI / 6;
                var dir = forward * MathF.Cos(off) + (side * MathF.Cos(turn) + up * MathF.Sin(turn)) * MathF.Sin(off);
                // Tests the tip, the middle and the far cap, where the rim is hardest to enclose
                // for wide cones.
                foreach (float d in new[] { 0f, range * 0.5f, range })
                    Assert.True(Vector3.Distance(centre, pos + dir * d) <= ball.W + 1e-3f, $"{d} m at {off} rad is outside");
            }
    }
}
