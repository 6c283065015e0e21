/*
 * Turns a car style into filled mesh builders plus the wheel, lamp and eye points that
 * CarModelFactory reads to make meshes and measurements. Build is the way in: the constructor
 * first fixes the stations along Z and the width, top and roof key tables, then either the
 * closed-body or the open-wheeler builder runs, and the wheels follow for both. HalfWidth, Top,
 * Roof and CabinBase look up those tables through Interp, so the outline at any station comes from
 * the same few keys.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

/// <summary>
/// Builds the meshes of one car model from its style. The closed-body cars are lofted: cross-sections
/// at stations along the car (nose to tail, -Z to +Z) are joined by flat quads, a lower body with
/// wheel arches and a cabin on top of it. Each quad goes to the mesh it belongs to (paint, glass, trim).
/// </summary>
internal sealed partial class CarGeometry
{
    public readonly MeshBuilder Body = new();
    public readonly MeshBuilder Glass = new();
    public readonly MeshBuilder Trim = new();
    public readonly MeshBuilder HeadLights = new();
    public readonly MeshBuilder TailLights = new();
    public readonly MeshBuilder WheelLeft = new();
    public readonly MeshBuilder WheelRight = new();
    public readonly List<Vector3> WheelCentres = new();
    public readonly List<Vector3> HeadlightPoints = new();
    public readonly List<Vector3> TailLightPoints = new();
    public Vector3 DriverEye;

    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 DarkTrim = new(38, 38, 42);
    public static readonly Color32 Black = new(16, 16, 18);
    public static readonly Color32 Chrome = new(205, 207, 212);
    public static readonly Color32 Interior = new(30, 30, 33);
    public static readonly Color32 Plate = new(225, 225, 215);
    public static readonly Color32 Tyre = new(28, 28, 30);
    public static readonly Color32 Rim = new(185, 188, 195);
    public static readonly Color32 RimDark = new(70, 72, 78);

    enum Surface { Paint, Glass, Trim }

    readonly CarModelStyle s;
    readonly float zF, zR, halfW, floorY;
    readonly float wheelX, wheelY, archR, zWF, zWR;
    readonly float zA, zB, zC, zD, zSideEnd, zBPillar;
    readonly bool cabinToTail;
    readonly (float Z, float V)[] widthKeys, topKeys, roofKeys;
    const float Crown = 0.04f;

    CarGeometry(CarModelStyle style)
    {
        s = style;
        zF = -s.Length / 2f;
        zR = s.Length / 2f;
        halfW = s.Width / 2f;
        floorY = s.GroundClearance;
        wheelY = s.WheelRadius;
        // Wheel centre, not outer face: the defaults give 0.89 - 0.03 - 0.11 = 0.75 m from the
        // car's middle.
        wheelX = halfW - s.WheelInset - s.WheelWidth / 2f;
        // Kept larger than the tyre so a gap shows around it: a 0.32 m wheel gets an arch of 0.382
        // m.
        archR = s.WheelRadius * 1.1f + 0.03f;
        zWF = zF + s.FrontOverhang;
        zWR = zWF + s.Wheelbase;
        zA = Z(s.WindscreenBase);
        zB = Z(s.WindscreenTop);
        zC = Z(s.RoofEnd);
        cabinToTail = s.RearWindowBase >= 0.97f;
        // A cabin running to the tail stops where the tail rounding starts, so zD stays ahead of
        // zR in the key tables.
        zD = cabinToTail ? zR - s.TailRound : Z(s.RearWindowBase);
        // With the default style this is 0.88 + 0.45 * (1.408 - 0.88), about 1.12 m behind the
        // middle.
        zSideEnd = s.SideWindowEnd > 0 ? Z(s.SideWindowEnd) : zC + 0.45f * (zD - zC);
        // The smaller end is used so the pillar stays under the roof when the side glass runs on
        // past it.
        zBPillar = zB + 0.48f * (Math.Min(zSideEnd, zC) - zB);

        // Interp scans from the front, so keys must be listed in rising Z.
        widthKeys =
        [
            (zF, halfW * s.NoseTaper),
            (zF + s.NoseRound, halfW * 0.985f),
            (zF + s.NoseRound + 0.35f, halfW),
            (zR - s.TailRound - 0.3f, halfW),
            (zR - s.TailRound, halfW * 0.99f),
            (zR, halfW * s.TailTaper),
        ];

        var top = new List<(float, float)>
        {
            (zF, s.NoseHeight - s.NoseDrop),
            (zF + s.NoseRound, s.NoseHeight),
            (zA, s.CowlHeight),
            (zD, s.BeltHeight),
        };
        if (s.OpenBed)
        {
            float bed = BedFloor;
            // The 5 cm step makes the drop from belt height to bed floor a steep ramp instead of
            // two heights at one Z.
            top.Add((zD + 0.05f, bed));
            top.Add((zR, bed));
        }
        else if (cabinToTail)
        {
            top.Add((zR, s.TailHeight - s.TailDrop));
        }
        else
        {
            top.Add((zR - s.TailRound, s.TailHeight));
            top.Add((zR, s.TailHeight - s.TailDrop));
        }
        topKeys = top.ToArray();

        // CabinBase reads topKeys, so this must come after that table is set.
        float rearBottom = s.RearWindowBottom > 0 ? s.RearWindowBottom : CabinBase(zD);
        roofKeys =
        [
            (zA, CabinBase(zA)),
            (zB, s.Height - Crown),
            (zC, s.Height - Crown - 0.025f),
            (zD, rearBottom),
        ];
    }

    float BedFloor => s.BeltHeight - 0.42f;

    float Z(float fraction) => zF + fraction * s.Length;

    static float Interp((float Z, float V)[] keys, float z)
    {
        // Stations beyond either end take the end key's value; nothing is extrapolated.
        if (z <= keys[0].Z) return keys[0].V;
        for (int i = 1; i < keys.Length; i++)
        {
            if (z <= keys[i].Z)
            {
                float span = keys[i].Z - keys[i - 1].Z;
                // Keys at nearly the same Z would divide by about zero; t = 1 takes the later
                // key's value.
                float t = span < 1e-6f ? 1f : (z - keys[i - 1].Z) / span;
                return keys[i - 1].V + (keys[i].V - keys[i - 1].V) * t;
            }
        }
        return keys[^1].V;
    }

    float HalfWidth(float z) => Interp(widthKeys, z);
    float Top(float z) => Interp(topKeys, z);
    float CabinBase(float z) => Top(z) - 0.015f;
    float Roof(float z) => Interp(roofKeys, z);

    /// <summary>Bottom edge of the body side: the floor, or the wheel arch where there is one.</summary>
    float Sill(float z)
    {
        float y = floorY;
        foreach (float wz in new[] { zWF, zWR })
        {
            float dz = z - wz;
            // Height of the arch circle above this station: with defaults 0.32 + 0.382 = 0.702 m
            // over the axle, falling to 0.32 m at the arch's ends. The higher of floor and arch
            // wins.
            if (MathF.Abs(dz) < archR) y = MathF.Max(y, wheelY + MathF.Sqrt(archR * archR - dz * dz));
        }
        return y;
    }

    public static CarGeometry Build(CarModelStyle style)
    {
        var g = new CarGeometry(style);
        if (style.BodyStyle == CarBodyStyle.OpenWheeler) OpenWheelerGeometry.Build(g, style);
        else g.BuildClosedBody();
        g.BuildWheels(style.BodyStyle == CarBodyStyle.OpenWheeler ? 14 : 12);
        return g;
    }

    internal static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color32 col) =>
        mb.AddTriangleFacing(a, b, c, facing, col);

    internal static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color32 col) =>
        mb.AddQuadFacing(a, b, c, d, facing, col);

    // The open-wheeler builder needs the same outputs.
    internal void SetWheelCentres(float x, float y, float zFront, float zRear)
    {
        // Clearing first lets a repeated call replace the centres. The order must match
        // CarModelFactory.WheelNames, and CarModelInfo subtracts entries by index to get wheelbase
        // and track.
        WheelCentres.Clear();
        WheelCentres.Add(new Vector3(-x, y, zFront));
        WheelCentres.Add(new Vector3(x, y, zFront));
        WheelCentres.Add(new Vector3(-x, y, zRear));
        WheelCentres.Add(new Vector3(x, y, zRear));
    }
}
