using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

// The lofted lower body of the closed cars, and the lofting the open-wheeler shares.
internal sealed partial class CarGeometry
{
    void BuildClosedBody()
    {
        var stations = LowerStations();
        var sections = stations.Select(LowerSection).ToList();
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            for (int k = 0; k + 1 < sections[i].Length; k++)
            {
                var surface = k <= 2 ? Surface.Trim : Surface.Paint;
                LoftQuad(surface, sections[i][k], sections[i][k + 1], sections[i + 1][k], sections[i + 1][k + 1], stations[i], stations[i + 1]);
            }
        }
        Cap(Body, sections[0], stations[0], front: true);
        Cap(Body, sections[^1], stations[^1], front: false);

        if (s.OpenTop) BuildOpenCockpit();
        else BuildCabin(stations);
        if (s.OpenBed) BuildBed();

        BuildBumpers();
        BuildFrontDetails();
        BuildRearDetails();
        BuildMirrors();
        BuildSpoiler();
        BuildExtras();

        float eyeY = MathF.Min(s.Height - 0.14f, s.BeltHeight + 0.33f);
        // Left-hand drive: the driver sits left of the middle.
        DriverEye = new Vector3(-MathF.Min(0.38f, halfW * 0.42f), eyeY, zB + 0.3f * (zC - zB));
        WheelCentres.Add(new Vector3(-wheelX, wheelY, zWF));
        WheelCentres.Add(new Vector3(wheelX, wheelY, zWF));
        WheelCentres.Add(new Vector3(-wheelX, wheelY, zWR));
        WheelCentres.Add(new Vector3(wheelX, wheelY, zWR));
    }

    List<float> LowerStations()
    {
        var z = new List<float> { zF, zF + s.NoseRound, zR - s.TailRound, zR, zA, zD };
        foreach (float wz in new[] { zWF, zWR })
        {
            float t0 = MathF.Asin(Math.Clamp((floorY - wheelY) / archR, -1f, 1f));
            const int steps = 6;
            for (int k = 0; k <= steps; k++)
            {
                float th = t0 + (MathF.PI - 2 * t0) * k / steps;
                z.Add(wz - archR * MathF.Cos(th));
            }
        }
        // The step down into a pickup's bed.
        if (s.OpenBed) z.Add(zD + 0.05f);
        // Fill long gaps so the belt line and the plan taper bend smoothly; stations past the ends
        // (arches on short overhangs) are dropped below.
        z.Sort();
        var filled = new List<float>();
        for (int i = 0; i < z.Count; i++)
        {
            if (filled.Count > 0 && z[i] - filled[^1] < 0.01f) continue;
            if (filled.Count > 0 && z[i] - filled[^1] > 0.9f)
            {
                int extra = (int)((z[i] - filled[^1]) / 0.9f);
                float a = filled[^1];
                for (int e = 1; e <= extra; e++) filled.Add(a + (z[i] - a) * e / (extra + 1));
            }
            filled.Add(z[i]);
        }
        return filled.Where(v => v >= zF - 1e-4f && v <= zR + 1e-4f).ToList();
    }

    /// <summary>Right half of the lower body at z, from the bottom centre round the side to the top centre.</summary>
    Vector2[] LowerSection(float z)
    {
        float hw = HalfWidth(z);
        float yT = Top(z);
        float yS = Sill(z);
        float xWell = MathF.Min(wheelX - s.WheelWidth / 2f - 0.05f, hw * 0.85f);
        float sideTop = MathF.Max(yT, yS + 0.09f);
        float waist = Math.Clamp(floorY + (sideTop - floorY) * 0.42f, yS + 0.03f, sideTop - 0.06f);
        return
        [
            new(0, floorY),
            new(xWell, floorY),
            new(xWell, yS),
            new(hw * 0.95f, yS),
            new(hw, waist),
            new(hw * 0.975f, sideTop - 0.04f),
            new(hw * 0.88f, sideTop),
            new(hw * 0.5f, yT + Crown * 0.75f),
            new(0, yT + Crown),
        ];
    }

    MeshBuilder Target(Surface p) => p switch { Surface.Glass => Glass, Surface.Trim => Trim, _ => Body };
    static Color32 ColorOf(Surface p) => p == Surface.Trim ? DarkTrim : White;

    /// <summary>One profile segment between two stations, on both sides.</summary>
    void LoftQuad(Surface surface, Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1, float z0, float z1) =>
        Loft(Target(surface), ColorOf(surface), a0, b0, a1, b1, z0, z1);

    /// <summary>Joins profile segment a-b at z0 to the same segment at z1 (z1 &gt; z0), mirrored to the left side.</summary>
    internal static void Loft(MeshBuilder mb, Color32 col, Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1, float z0, float z1)
    {
        Vector3 R(Vector2 p, float z) => new(p.X, p.Y, z);
        Vector3 L(Vector2 p, float z) => new(-p.X, p.Y, z);
        mb.AddQuad(R(a0, z0), R(b0, z0), R(b1, z1), R(a1, z1), col);
        mb.AddQuad(L(a0, z0), L(a1, z1), L(b1, z1), L(b0, z0), col);
    }

    /// <summary>Closes a section (right half given) at an end of the car.</summary>
    internal static void Cap(MeshBuilder mb, Vector2[] half, float z, bool front)
    {
        var loop = new List<Vector3>();
        foreach (var p in half) loop.Add(new Vector3(p.X, p.Y, z));
        for (int i = half.Length - 2; i >= 1; i--) loop.Add(new Vector3(-half[i].X, half[i].Y, z));
        if (front) loop.Reverse();
        mb.AddPolygon(loop, White);
    }
}
