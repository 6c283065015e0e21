/*
 * Tests MeshBuilder by measuring the triangles it produces: closure, signed volume, winding and
 * area. The solids theory takes names from Solids, has Solid build the matching shape, and runs
 * the MeshChecks helpers before measuring volume, which means nothing on an open surface. The
 * remaining tests each fill a builder of their own, or call a static method, to cover sweeps,
 * triangulation, dropped faces, splitting and copying. No state passes between tests except the
 * constant colour.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine.Rendering;

namespace Racing.Game.Tests.Content;

public class MeshBuilderTests
{
    static readonly Color32 Grey = new(128, 128, 128);

    /// <summary>
    /// Each name needs a matching case in Solid. A name without one leaves the builder empty, and
    /// an empty mesh cannot pass the positive volume check.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "rotated box", "cylinder", "cone", "sphere", "concave prism", "wedge", "mirrored box" };

    static MeshBuilder Solid(string kind)
    {
        var mb = new MeshBuilder();
        switch (kind)
        {
            case "box": mb.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Grey); break;
            case "rotated box":
                // System.Numerics applies the left matrix first, so the box is scaled along its
                // own axes, then turned, then moved. Scaling after the turn would shear it.
                mb.AddBox(Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(5, 1, -2), Grey);
                break;
            case "cylinder": mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(1, 3, 0.5f), 0.8f, 0.5f, 9, Grey); break;
            // An end radius of 0 shrinks the far ring to the single point (0, 4, 0), so the sides
            // must still close there without a second cap.
            case "cone": mb.AddCylinder(new Vector3(0, 1, 0), new Vector3(0, 4, 0), 2f, 0f, 7, Grey, smooth: false); break;
            case "sphere": mb.AddSphere(new Vector3(2, 2, 2), new Vector3(1, 0.6f, 1.4f), 7, 4, Grey); break;
            // The corner at (1, -1) is the reflex one. The outline covers 3 + 2 = 5 units of area,
            // so at height 2 the solid holds 10.
            case "concave prism":
                // An L-shaped outline, wound clockwise seen from above.
                mb.AddPrism([new(0, 0), new(0, -3), new(1, -3), new(1, -1), new(3, -1), new(3, 0)], 0f, 2f, Grey);
                break;
            case "wedge":
                // The bottom four corners come first, then the top four in the same order. The
                // rear top corners are drawn in to 0.8, so the left and right sides are not flat
                // and their two triangles meet at a crease.
                mb.AddHexahedron(
                [
                    new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1), new(-1, 0, -1),
                    new(-1, 0.2f, 1), new(1, 0.2f, 1), new(0.8f, 1, -1), new(-0.8f, 1, -1),
                ], Grey);
                break;
            case "mirrored box":
            {
                // The mark limits the transform to what is added after it. A mirror turns
                // triangles inside out unless their vertex order is reversed as well, which would
                // show here as a negative volume.
                var m = mb.Here;
                mb.AddBox(new Vector3(1, 1, 1), Vector3.One, Grey);
                mb.Transform(m, Matrix4x4.CreateScale(-1, 1, 1));
                break;
            }
        }
        return mb;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_with_every_face_turned_outwards(string kind)
    {
        var mesh = Solid(kind).ToMesh(kind);
        MeshChecks.AssertValid(mesh);
        MeshChecks.AssertClosedAndConsistent(mesh);
        // Closed and consistent: the signed volume is positive exactly when the faces point out.
        float volume = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // Each triangle forms a tetrahedron with the origin, and the parts outside the solid
            // cancel in the sum. The result therefore doesn't depend on where the solid stands:
            // the 2 by 1 by 4 box gives 8.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        Assert.True(volume > 0, $"{kind}: signed volume {volume}");
        // Stored normals agree with the winding.
        for (int t = 0; t < mesh.TriangleCount; t++)
            Assert.True(Vector3.Dot(MeshChecks.Face(mesh, t), mesh.Normals[mesh.Indices[3 * t]]) > 0,
                $"{kind}: triangle {t} normal disagrees with its winding");
    }

    [Fact]
    public void A_swept_profile_faces_outwards_along_a_bending_path()
    {
        // A square tube round a quarter circle, profile clockwise seen from behind.
        var path = new List<(Vector3, Vector3, Vector3)>();
        // Nine samples make eight segments, from heading -Z at the origin to heading +X at (10, 0,
        // -10). Each tuple holds position, right and up.
        for (int i = 0; i <= 8; i++)
        {
            float a = i * MathF.PI / 16f;
            var fwd = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
            path.Add((new Vector3(10 - 10 * MathF.Cos(a), 0, -10 * MathF.Sin(a)), Vector3.Normalize(new Vector3(-fwd.Z, 0, fwd.X)), Vector3.UnitY));
        }
        var mb = new MeshBuilder();
        mb.AddSweep([new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)], path, Grey, closedProfile: true);
        var mesh = mb.ToMesh("tube");
        MeshChecks.AssertValid(mesh);
        // Eight segments, four sides and two triangles per side make 64, which leaves no room for
        // end caps.
        Assert.Equal(8 * 4 * 2, mesh.TriangleCount);
        // The tube is open at its ends, so signed volume can't prove the facing and each face is
        // compared with the path instead.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var c = MeshChecks.Centroid(mesh, t);
            // Nearest path point, then the face must point away from it.
            var axis = path.Select(p => p.Item1).MinBy(p => Vector3.DistanceSquared(p, c));
            Assert.True(Vector3.Dot(MeshChecks.Face(mesh, t), c - axis) > 0, $"face {t} points into the tube");
        }
    }

    [Fact]
    public void Concave_polygons_triangulate_to_their_area_without_overlap()
    {
        // A comb: four teeth, every other vertex reflex.
        var poly = new List<Vector2> { new(0, 0), new(8, 0), new(8, 3) };
        // Each pass cuts a notch 1 wide and 2 deep into the 8 by 3 block, leaving an area of 24 -
        // 8 = 16.
        for (int i = 0; i < 4; i++)
        {
            float x = 8 - 2 * i;
            poly.Add(new(x - 0.5f, 3));
            poly.Add(new(x - 0.5f, 1));
            poly.Add(new(x - 1.5f, 1));
            poly.Add(new(x - 1.5f, 3));
        }
        poly.Add(new(0, 3));
        float area = 0;
        // The shoelace sum is positive because the outline runs counterclockwise; the modulo joins
        // the last vertex to the first.
        for (int i = 0; i < poly.Count; i++) area += poly[i].X * poly[(i + 1) % poly.Count].Y - poly[(i + 1) % poly.Count].X * poly[i].Y;
        area /= 2;

        var tris = MeshBuilder.Triangulate(poly);
        // A simple polygon of n vertices splits into n - 2 triangles, here 20 into 18.
        Assert.Equal(poly.Count - 2, tris.Count);
        float sum = 0;
        foreach (var (a, b, c) in tris)
        {
            // The area keeps its sign, so a flipped triangle fails by itself instead of cancelling
            // against others in the sum.
            float t = ((poly[b] - poly[a]).X * (poly[c] - poly[a]).Y - (poly[b] - poly[a]).Y * (poly[c] - poly[a]).X) / 2;
            Assert.True(t > 0, "triangle wound clockwise");
            sum += t;
        }
        Assert.Equal(area, sum, 3);
    }

    [Fact]
    public void Degenerate_faces_are_dropped()
    {
        var mb = new MeshBuilder();
        Assert.False(mb.AddTriangle(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Grey));
        mb.AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.UnitX, Vector3.Zero, Grey);
        // The last two corners coincide, so one triangle survives whichever diagonal splits the
        // quad.
        mb.AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.UnitX + Vector3.UnitZ, Vector3.UnitX + Vector3.UnitZ, Grey); // one good half
        Assert.Equal(1, mb.TriangleCount);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(Mesh.MaxVertices)]
    public void Splitting_keeps_every_triangle_and_respects_the_vertex_limit(int limit)
    {
        var mb = new MeshBuilder();
        // Enough quads to need splitting at the real limit too (four vertices each).
        int quads = limit == Mesh.MaxVertices ? 20000 : 500;
        // At four vertices each, 500 quads give 2000 vertices against the limit of 300, and 20000
        // give 80000.
        for (int i = 0; i < quads; i++)
        {
            var o = new Vector3(i % 200, 0, i / 200);
            mb.AddQuad(o, o + Vector3.UnitZ * 0.5f, o + new Vector3(0.5f, 0, 0.5f), o + Vector3.UnitX * 0.5f, Grey);
        }
        var meshes = mb.ToMeshes("split", limit);
        Assert.True(meshes.Count > 1);
        Assert.All(meshes, m => Assert.True(m.VertexCount <= limit));
        Assert.Equal(mb.TriangleCount, meshes.Sum(m => m.TriangleCount));
        // The corner sum identifies a triangle by position, because indices are renumbered within
        // each chunk. Comparing the two as sequences also requires the triangle order to survive
        // the split.
        var before = Enumerable.Range(0, mb.TriangleCount).Select(t => mb.Positions[mb.Indices[3 * t]] + mb.Positions[mb.Indices[3 * t + 1]] + mb.Positions[mb.Indices[3 * t + 2]]);
        var after = meshes.SelectMany(m => Enumerable.Range(0, m.TriangleCount).Select(t => m.Positions[m.Indices[3 * t]] + m.Positions[m.Indices[3 * t + 1]] + m.Positions[m.Indices[3 * t + 2]]));
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_copied_mesh_can_change_without_touching_the_original()
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, Vector3.One, Grey);
        var original = mb.ToMesh("body");
        var copy = MeshBuilder.Copy(original, "body copy");
        var moved = copy.Positions.Select(p => p * 0.9f).ToArray();
        copy.UpdatePositions(moved);
        Assert.NotEqual(original.Positions[0], copy.Positions[0]);
        // The literal corner shows which mesh moved. With a shared position array the original
        // would read 0.45 here instead of 0.5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0.5f), original.Positions[0]);
    }
}
