/*
 * Places the wheel models and switches the exhaust flame, both from state the fixed step leaves
 * behind, and sets the metallic value of the body paint. LateUpdate only reads the suspension
 * length, steering and spin angles in Wheels, so it adds no forces. SetUpFlame must run before
 * SetFlame can have any effect, because it finds or builds the renderer that SetFlame toggles.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Game.Vehicles;

// What the car shows: wheels where the suspension puts them, the exhaust flame, the paint's shine.
public partial class VehicleController
{
    MeshRenderer? _bodyRenderer;
    MeshRenderer? _flameRenderer;
    bool _flameOn;

    protected override void LateUpdate()
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var scale = Transform.LocalScale;
        // A car held still (the showroom's, enlarged) shows its wheels where the model puts them.
        bool display = Body is { IsKinematic: true };
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            if (w.Visual == null) continue;
            // Travel caps the drop, so a longer Length cannot push the model below the end of the
            // suspension's stroke.
            var local = (display ? w.RestPosition : w.Anchor - Vector3.UnitY * MathF.Min(w.Length, w.Travel)) * scale;
            // SteerAngle is positive to the right, but a positive turn about +Y swings the -Z
            // heading left, hence the minus.
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerAngle * MathUtil.Deg2Rad);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.SpinAngle);
            w.Visual.Position = pos + Vector3.Transform(local, rot);
            // The rightmost rotation applies first: rest pose, spin about the axle, steer, then
            // the car's own rotation. Swapping spin and steer would tilt the steering axis as the
            // wheel rolls.
            w.Visual.Rotation = rot * steer * spin * w.VisualRestRotation;
        }
    }

    /// <summary>Shine of the car's own copy of its body paint, 0..1.</summary>
    public void AdjustColor(float n)
    {
        var material = _bodyRenderer?.Material;
        if (material == null) return;
        // Clamp would let NaN through, so any non-finite value becomes 0.
        material.Metallic = float.IsFinite(n) ? Math.Clamp(n, 0f, 1f) : 0f;
    }

    void SetUpFlame()
    {
        var existing = Transform.FindDeep("ExhaustFlame");
        GameObject flame;
        if (existing != null) flame = existing.GameObject;
        else
        {
            flame = GameObject.CreateChild("ExhaustFlame");
            var box = GetComponent<BoxCollider>();
            // The car faces -Z, so its rear is the box's +Z side.
            float rear = box != null ? box.Center.Z + box.Size.Z * 0.5f : 2.2f;
            float low = box != null ? box.Center.Y - box.Size.Y * 0.5f + 0.15f : 0.35f;
            flame.Transform.LocalPosition = new Vector3(0.35f, low, rear + 0.05f);
        }
        _flameRenderer = flame.GetComponent<MeshRenderer>();
        if (_flameRenderer == null)
        {
            _flameRenderer = flame.AddComponent<MeshRenderer>();
            _flameRenderer.Mesh = FlameMesh();
            _flameRenderer.SharedMaterial = new Material("ExhaustFlame", new Color(1f, 0.55f, 0.15f, 0.9f))
            {
                Emission = new Color(1f, 0.5f, 0.1f),
                Unlit = true,
            };
            _flameRenderer.CastShadows = false;
        }
        // Starts hidden to match _flameOn being false; otherwise SetFlame(false) would return
        // early and leave it showing.
        _flameRenderer.Enabled = false;
    }

    static Mesh FlameMesh()
    {
        const int sides = 6;
        var positions = new Vector3[sides + 2];
        var indices = new int[sides * 6];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.PI * 2f / sides;
            positions[i] = new Vector3(MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f, 0f);
        }
        positions[sides] = new Vector3(0f, 0f, 0.45f);
        positions[sides + 1] = Vector3.Zero;
        for (int i = 0; i < sides; i++)
        {
            // Wraps the ring: side 5 joins point 5 to point 0, giving triangles 5, 0, 6 (tip) and
            // 0, 5, 7 (base centre).
            int j = (i + 1) % sides;
            indices[i * 6 + 0] = i;
            indices[i * 6 + 1] = j;
            indices[i * 6 + 2] = sides;
            indices[i * 6 + 3] = j;
            indices[i * 6 + 4] = i;
            indices[i * 6 + 5] = sides + 1;
        }
        var mesh = new Mesh("ExhaustFlame");
        mesh.Set(positions, indices);
        return mesh;
    }

    void SetFlame(bool on)
    {
        if (on == _flameOn || _flameRenderer == null) return;
        _flameOn = on;
        _flameRenderer.Enabled = on;
    }
}
