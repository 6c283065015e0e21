/*
 * Checks the transform hierarchy and the rotation helpers against results that can be worked out
 * by hand. Forward is -Z, angles are in degrees, and a child's world position comes from its
 * parent's scale, rotation and position in turn. Positions and directions are compared through
 * Near, which allows for float rounding.
 */
using System.Numerics;

namespace Racing.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Points_and_directions_round_trip_through_a_rotated_scaled_parent()
    {
        var (rt, _) = TestRuntime.Make();
        var parent = rt.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(0, 0, -1); // one unit ahead of the parent, scaled by 2

        // heading 90 turns forward (-Z) towards -X
        Near(new Vector3(-1, 0, 0), parent.Transform.Forward);
        // The local (0, 0, -1) becomes (0, 0, -2) by scale and (-2, 0, 0) by rotation; added to 10
        // that gives 8.
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, -1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // A direction ignores position and scale, so the result keeps length 1 under a parent
        // scaled by 2.
        Near(new Vector3(0, 0, -1), parent.Transform.InverseTransformDirection(parent.Transform.Forward));

        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's own.
        child.Transform.SetParent(null);
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(30, 200, 10)]
    [InlineData(350, 10, 45)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares rotations, not angles, since different angles can describe the same turn. Abs
        // is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var (rt, _) = TestRuntime.Make();
        var a = rt.CreateObject("a");
        var b = a.CreateChild("b");
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void A_deep_search_finds_the_first_of_a_name_below_the_transform_only()
    {
        var (rt, _) = TestRuntime.Make();
        var car = rt.CreateObject("car");
        var model = car.CreateChild("model");
        var wheel = model.CreateChild("Wheel");
        car.CreateChild("Wheel2").CreateChild("Wheel");
        Assert.Same(wheel.Transform, car.Transform.FindDeep("Wheel"));
        // Find with a plain name looks at direct children only, and both wheels lie one level
        // deeper.
        Assert.Null(car.Transform.Find("Wheel"));
        // The search leaves out the transform it starts from, here and for "car" below.
        Assert.Null(wheel.Transform.FindDeep("Wheel"));
        Assert.Null(car.Transform.FindDeep("car"));
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var (rt, _) = TestRuntime.Make();
        var cam = rt.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 5, 10);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, -10)), cam.Transform.Forward);
        // The forward vector alone would allow any roll; this rules out an upside-down camera.
        Assert.True(cam.Transform.Up.Y > 0);
    }
}
