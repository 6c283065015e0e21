/*
 * Checks the car models that CarModelFactory generates from the styles in CarModelStyles. Most
 * tests run once per style and compare the built object, its meshes and the reported info with the
 * style's own measures. The most involved one casts rays at the car with RayHit to find surfaces
 * that are turned inside out. The last two look at the wheel rims and at what copies of a car
 * share.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Game.Tests.Content;

public class CarModelTests
{
    /// <summary>
    /// Passes indices, so each style is a test case of its own and a style added to the list is
    /// covered without a change here.
    /// </summary>
    public static TheoryData<int> Models => new(Enumerable.Range(0, CarModelStyles.All.Count));

    [Fact]
    public void There_are_fifteen_distinct_models()
    {
        var styles = CarModelStyles.All;
        Assert.Equal(15, styles.Count);
        Assert.Equal(15, styles.Select(s => s.Name).Distinct().Count());
        Assert.Equal(15, styles.Distinct().Count());
        // Different shapes, not just different names: no two share size and triangle count.
        var shapes = styles.Select(CarModelFactory.GetInfo).Select(i => (i.BodyMin, i.BodyMax, i.TriangleCount)).ToList();
        Assert.Equal(15, shapes.Distinct().Count());
        foreach (var s in styles)
        {
            var c = s.FactoryColor;
            Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1, $"{s.Name} colour {c}");
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_builds_a_car_with_its_parts_and_four_wheels(int index)
    {
        var style = CarModelStyles.All[index];
        using var rt = new Runtime();
        var paint = CarModelFactory.CreateBodyMaterial(style.FactoryColor);
        var car = CarModelFactory.Build(rt, style, paint);
        var info = CarModelFactory.GetInfo(style);

        Assert.Equal("CarModel", car.Name);
        var names = car.Transform.Children.Select(c => c.GameObject.Name).ToList();
        // The lists are compared in order, so the factory must create the children in this
        // sequence as well as with these names.
        Assert.Equal(["Body", "Glass", "Lights", "Trim", "WheelFL", "WheelFR", "WheelRL", "WheelRR"], names);
        Assert.Same(paint, car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        var lights = car.Transform.Find("Lights")!;
        Assert.NotNull(lights.Find("HeadLights")!.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(lights.Find("TailLights")!.GameObject.GetComponent<MeshRenderer>());

        // Wheels: at the hubs the info reports, front ahead (-Z), left on -X, resting on the ground.
        for (int i = 0; i < 4; i++)
        {
            // WheelNames and WheelPositions must use the same order: front left, front right, rear
            // left, rear right. The checks after the loop rely on it too, taking index 0 and 1 as
            // the front pair and 2 as a rear wheel.
            var wheel = car.Transform.Find(CarModelFactory.WheelNames[i])!;
            Assert.Equal(info.WheelPositions[i], wheel.LocalPosition);
            Assert.NotNull(wheel.GameObject.GetComponent<MeshRenderer>()!.Mesh);
            Assert.Equal(info.WheelRadius, info.WheelPositions[i].Y, 3);
        }
        Assert.True(info.WheelPositions[0].Z < info.WheelPositions[2].Z);
        Assert.True(info.WheelPositions[0].X < 0 && info.WheelPositions[1].X > 0);
        Assert.Equal(style.Wheelbase, info.Wheelbase, 2);

        // Body size follows the style and the collision box sits within it, clear of the ground.
        Assert.InRange(info.BodyMax.Z - info.BodyMin.Z, style.Length * 0.97f, style.Length * 1.08f);
        Assert.InRange(info.BodyMax.X - info.BodyMin.X, style.Width * 0.85f, style.Width * 1.12f);
        // Centre minus half the height is the underside of the box, which must be more than 0.05
        // above the ground at y = 0.
        Assert.True(info.ColliderCenter.Y - info.ColliderSize.Y / 2 > 0.05f);
        Assert.True(info.ColliderSize.X > 1f && info.ColliderSize.Z > 3.5f);
        Assert.Equal(2, info.HeadlightPositions.Count);
        Assert.All(info.HeadlightPositions, p => Assert.True(p.Z < info.WheelPositions[0].Z, "headlights ahead of the front axle"));
        Assert.All(info.TailLightPositions, p => Assert.True(p.Z > info.WheelPositions[2].Z, "tail lights behind the rear axle"));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_is_low_poly_with_valid_meshes(int index)
    {
        var style = CarModelStyles.All[index];
        var meshes = CarModelFactory.GetMeshes(style);
        Assert.InRange(meshes.Info.TriangleCount, 600, 1500);
        foreach (var m in meshes.All) MeshChecks.AssertValid(m);
        Assert.True(meshes.Glass.TriangleCount > 0 && meshes.HeadLights.TriangleCount > 0 && meshes.TailLights.TriangleCount > 0);
        // The paint shows as the material's colour only on white vertices.
        Assert.All(meshes.Body.Colors, c => Assert.Equal(Color32.White, c));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Everything_seen_from_outside_is_a_front_face(int index)
    {
        // Rays from all round at points inside the car: the first surface each one meets must face
        // the ray, or the renderer would cull it and show a hole.
        using var rt = new Runtime();
        var car = CarModelFactory.Build(rt, CarModelStyles.All[index], CarModelFactory.CreateBodyMaterial(Color.White));
        // Holds the triangles of all parts in world space, so a ray can be tested against the
        // whole car at once and glass or wheels can hide the body behind them.
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            for (int t = 0; t < m.TriangleCount; t++)
                tris.Add((Vector3.Transform(m.Positions[m.Indices[3 * t]], world), Vector3.Transform(m.Positions[m.Indices[3 * t + 1]], world),
                    Vector3.Transform(m.Positions[m.Indices[3 * t + 2]], world)));
        }
        var info = CarModelFactory.GetInfo(CarModelStyles.All[index]);
        // Seeding with the index gives each model the same rays on every run, so a failure can be
        // repeated.
        var rng = new Random(index);
        int hits = 0, backs = 0;
        for (int k = 0; k < 400; k++)
        {
            // Directions spread over the sphere, aimed at random points within the body.
            float y = 1f - 2f * (k + 0.5f) / 400f, r = MathF.Sqrt(1 - y * y), a = k * 2.39996f;
            // The bracketed vector has length 1, as r completes y to a unit vector, and y falls
            // evenly from 0.99875 to -0.99875. The minus sign makes the ray travel from that side
            // towards the car.
            var dir = -new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            var target = Vector3.Lerp(info.BodyMin, info.BodyMax, new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()));
            // Starting 20 units before the target puts the origin outside the car. As dir has
            // length 1, RayHit's result is a true distance, with the target at 20.
            var origin = target - dir * 20f;
            float best = float.MaxValue;
            bool front = true;
            foreach (var (ta, tb, tc) in tris)
            {
                // The normal follows from the winding order of the corners. It is not normalised
                // because only the sign of the dot product is used.
                var n = Vector3.Cross(tb - ta, tc - ta);
                if (RayHit(origin, dir, ta, tb, tc) is not float dist) continue;
                bool facing = Vector3.Dot(n, dir) < 0;
                // A hit nearer by more than 0.0001 replaces the best one, and one within that
                // margin counts as the same surface. With a back face at 18 and a front face at
                // 18.00005, the ray counts as meeting a front. Hits further away are ignored.
                if (dist < best - 1e-4f)
                {
                    best = dist;
                    front = facing;
                }
                else if (dist < best + 1e-4f)
                {
                    // Back-to-back faces (a two-sided windscreen): one of them faces the ray.
                    front |= facing;
                }
            }
            // Rays that pass the car by count neither as hits nor as backs.
            if (best == float.MaxValue) continue;
            hits++;
            if (!front) backs++;
        }
        // Without a minimum number of hits, a model that the rays miss would pass with nothing
        // checked.
        Assert.True(hits > 200, $"only {hits} rays met the car");
        // Integer division allows one back face per full 50 hits, so 300 hits tolerate 6.
        Assert.True(backs <= hits / 50, $"{backs} of {hits} rays first met the back of a face");
    }

    /// <summary>
    /// Ray and triangle intersection by the Möller-Trumbore method. Returns the distance along d in
    /// multiples of its length, or null for a miss. Triangles are hit from either side, which the
    /// caller needs in order to notice back faces.
    /// </summary>
    static float? RayHit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area; dividing by it would give useless values.
        if (MathF.Abs(det) < 1e-12f) return null;
        float inv = 1f / det;
        var s = o - a;
        // u and v place the hit at a + u * e1 + v * e2. It lies inside the triangle when neither
        // is negative and their sum is at most 1.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return null;
        float t = Vector3.Dot(e2, q) * inv;
        // Zero or a negative t means that the triangle is at or behind the origin, which is no
        // hit.
        return t > 0 ? t : null;
    }

    [Fact]
    public void Wheels_show_their_rims_on_the_outside()
    {
        var meshes = CarModelFactory.GetMeshes(CarModelStyles.Saloon);
        // Multiplying x by side makes outwards positive for both wheels, so one set of comparisons
        // serves left and right.
        foreach (var (mesh, side) in new[] { (meshes.WheelLeft, -1f), (meshes.WheelRight, 1f) })
        {
            // The outermost faces are the rim and sidewall, and they face outwards.
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var c = MeshChecks.Centroid(mesh, t);
                // Only faces whose centre is within 0.001 of half the wheel's width, or beyond it,
                // are checked; the tread and the inner side are left out.
                if (c.X * side > CarModelStyles.Saloon.WheelWidth / 2f - 1e-3f)
                    Assert.True(MeshChecks.Face(mesh, t).X * side > 0, $"outer face {t} turned inwards");
            }
        }
    }

    [Fact]
    public void Copies_share_meshes_and_the_paint_is_their_own()
    {
        using var rt = new Runtime();
        var style = CarModelStyles.SportsCar;
        var red = CarModelFactory.CreateBodyMaterial(new Color(1, 0, 0));
        var blue = CarModelFactory.CreateBodyMaterial(new Color(0, 0, 1));
        var a = CarModelFactory.Build(rt, style, red);
        var b = CarModelFactory.Build(rt, style, blue);
        var ra = a.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        var rb = b.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        // Cars of one style share a mesh, so changing it through one copy would change the others.
        // The paint is separate, so each can be coloured on its own.
        Assert.Same(ra.Mesh, rb.Mesh);
        Assert.NotSame(ra.SharedMaterial, rb.SharedMaterial);

        var template = CarModelFactory.CreateTemplate("Sports", style);
        // Both copies come from one template and no paint is passed in, so instantiating must
        // itself give each copy a new body material that starts in the style's factory colour.
        var c1 = rt.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c2 = rt.Instantiate(template);
        var m1 = c1.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var m2 = c2.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.NotSame(m1, m2);
        Assert.Equal(style.FactoryColor, m1.BaseColor);
    }
}
