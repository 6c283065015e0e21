/*
 * Turns a style's measurements into coloured meshes and attachment points for one car. Build is
 * the way in: the constructor resolves the style into fixed positions along the car and into
 * width, top and roof curves, then either the closed-body path or OpenWheelerGeometry fills the
 * public builders, and the wheels follow. The closed-body path samples those curves at sorted
 * stations, lofts between neighbours, and hangs bumpers, lamps and other parts on the same curves,
 * so they follow the shape when the style changes. The steps append to shared builders, so running
 * one twice on an instance would double its geometry.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

/// <summary>
/// Builds the meshes of one car model from its style. The closed-body cars are lofted: cross-sections
/// at stations along the car (nose to tail, -Z to +Z) are joined by flat quads, a lower body with
/// wheel arches and a cabin on top of it. Each quad goes to the mesh it belongs to (paint, glass, trim).
/// </summary>
internal sealed class CarGeometry
{
    public readonly MeshBuilder Body = new();
    public readonly MeshBuilder Glass = new();
    public readonly MeshBuilder Trim = new();
    public readonly MeshBuilder HeadLights = new();
    public readonly MeshBuilder TailLights = new();
    /// <summary>
    /// Both wheel meshes are modelled around the origin, unlike the body meshes; WheelCentres says
    /// where they belong on the car.
    /// </summary>
    public readonly MeshBuilder WheelLeft = new();
    public readonly MeshBuilder WheelRight = new();
    /// <summary>
    /// Filled in the order front left, front right, rear left, rear right by both body paths, so an
    /// index identifies the wheel.
    /// </summary>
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

    /// <summary>
    /// Decides both the mesh a lofted quad goes to (Target) and its colour (ColorOf).
    /// </summary>
    enum Surface { Paint, Glass, Trim }

    readonly CarModelStyle s;
    /// <summary>
    /// The origin is midway along the car at ground height: zF, the nose, is negative, zR, the
    /// tail, is the same distance positive, and +X is the car's right.
    /// </summary>
    readonly float zF, zR, halfW, floorY;
    readonly float wheelX, wheelY, archR, zWF, zWR;
    /// <summary>
    /// Cabin landmarks from front to back: windscreen base, windscreen top, roof end, rear window
    /// base, then the end of the side glass and the middle of the B-pillar. The roof curve uses the
    /// first four as its keys, so they must come in ascending order.
    /// </summary>
    readonly float zA, zB, zC, zD, zSideEnd, zBPillar;
    readonly bool cabinToTail;
    readonly (float Z, float V)[] widthKeys, topKeys, roofKeys;
    /// <summary>
    /// Extra height of a section's centre line over its edge height. Parts laid on the bonnet, deck
    /// or roof add some or all of it to reach the surface.
    /// </summary>
    const float Crown = 0.04f;

    CarGeometry(CarModelStyle style)
    {
        // The order matters here: Z() reads zF, and CabinBase() reads topKeys through Top(), so
        // those must be set before the lines that call them.
        s = style;
        zF = -s.Length / 2f;
        zR = s.Length / 2f;
        halfW = s.Width / 2f;
        floorY = s.GroundClearance;
        wheelY = s.WheelRadius;
        // Centre of the tyre's width: with a half width of 0.9, an inset of 0.05 and a 0.2 wide
        // tyre it lies at x = 0.75, and the outer face at 0.85.
        wheelX = halfW - s.WheelInset - s.WheelWidth / 2f;
        // The arch clears the tyre by a tenth of its radius plus 3 cm: a 0.3 wheel gets a 0.36
        // arch.
        archR = s.WheelRadius * 1.1f + 0.03f;
        zWF = zF + s.FrontOverhang;
        zWR = zWF + s.Wheelbase;
        zA = Z(s.WindscreenBase);
        zB = Z(s.WindscreenTop);
        zC = Z(s.RoofEnd);
        // When the rear window reaches the last 3% of the length, the cabin instead ends where the
        // tail rounding starts, which keeps zD ahead of the rounded end.
        cabinToTail = s.RearWindowBase >= 0.97f;
        zD = cabinToTail ? zR - s.TailRound : Z(s.RearWindowBase);
        // With no side window end given, the glass runs 45% of the way from the roof end to the
        // rear window base.
        zSideEnd = s.SideWindowEnd > 0 ? Z(s.SideWindowEnd) : zC + 0.45f * (zD - zC);
        zBPillar = zB + 0.48f * (Math.Min(zSideEnd, zC) - zB);

        // Half widths along the car, narrowing at both ends. Keys must be in ascending Z, because
        // Interp uses the first key at or beyond the position asked for.
        widthKeys =
        [
            (zF, halfW * s.NoseTaper),
            (zF + s.NoseRound, halfW * 0.985f),
            (zF + s.NoseRound + 0.35f, halfW),
            (zR - s.TailRound - 0.3f, halfW),
            (zR - s.TailRound, halfW * 0.99f),
            (zR, halfW * s.TailTaper),
        ];

        // Height of the bonnet, belt line and tail, under the same ascending rule. The nose key
        // lies lower by NoseDrop, which rounds off the front edge.
        var top = new List<(float, float)>
        {
            (zF, s.NoseHeight - s.NoseDrop),
            (zF + s.NoseRound, s.NoseHeight),
            (zA, s.CowlHeight),
            (zD, s.BeltHeight),
        };
        if (s.OpenBed)
        {
            // The belt line falls to the bed floor within 5 cm, giving an almost upright wall
            // behind the cab. LowerStations adds a station at the same zD + 0.05; without it the
            // loft would stretch this step into a slope.
            float bed = BedFloor;
            top.Add((zD + 0.05f, bed));
            top.Add((zR, bed));
        }
        else if (cabinToTail)
        {
            // zD already lies at the start of the tail rounding here, so a TailHeight key would
            // fall on the same Z as the belt key and is left out.
            top.Add((zR, s.TailHeight - s.TailDrop));
        }
        else
        {
            top.Add((zR - s.TailRound, s.TailHeight));
            top.Add((zR, s.TailHeight - s.TailDrop));
        }
        topKeys = top.ToArray();

        // Without an explicit height the rear window ends level with the cabin's foot. A given
        // height leaves an upright panel below the glass, which BuildCabin closes with a cap.
        float rearBottom = s.RearWindowBottom > 0 ? s.RearWindowBottom : CabinBase(zD);
        // The curve starts at the cabin's foot, so cabin height is zero at the windscreen base and
        // grows from there. Crown is subtracted because CabinSection adds it back on the centre
        // line, where the roof then peaks at s.Height.
        roofKeys =
        [
            (zA, CabinBase(zA)),
            (zB, s.Height - Crown),
            (zC, s.Height - Crown - 0.025f),
            (zD, rearBottom),
        ];
    }

    float BedFloor => s.BeltHeight - 0.42f;

    /// <summary>
    /// Converts a fraction of the length, measured from the nose, to a position: 0.25 on a 4 m car
    /// gives -2 + 1 = -1.
    /// </summary>
    float Z(float fraction) => zF + fraction * s.Length;

    /// <summary>
    /// Straight-line interpolation between keys, holding the end values outside the range. Between
    /// (-2, 0.6) and (-1.6, 0.8), z = -1.8 gives t = 0.5 and a result of 0.7.
    /// </summary>
    static float Interp((float Z, float V)[] keys, float z)
    {
        if (z <= keys[0].Z) return keys[0].V;
        for (int i = 1; i < keys.Length; i++)
        {
            if (z <= keys[i].Z)
            {
                float span = keys[i].Z - keys[i - 1].Z;
                // Keys that nearly coincide take the later value instead of dividing by almost
                // zero.
                float t = span < 1e-6f ? 1f : (z - keys[i - 1].Z) / span;
                return keys[i - 1].V + (keys[i].V - keys[i - 1].V) * t;
            }
        }
        return keys[^1].V;
    }

    float HalfWidth(float z) => Interp(widthKeys, z);
    float Top(float z) => Interp(topKeys, z);
    /// <summary>
    /// The cabin's foot is sunk 15 mm under the top curve, so it is buried in the lower body and
    /// shows no gap along the joint.
    /// </summary>
    float CabinBase(float z) => Top(z) - 0.015f;
    float Roof(float z) => Interp(roofKeys, z);

    /// <summary>Bottom edge of the body side: the floor, or the wheel arch where there is one.</summary>
    float Sill(float z)
    {
        // Within archR of an axle the edge follows the upper half of the arch circle. With a wheel
        // radius of 0.3 (arch 0.36) it is 0.66 high above the axle and about 0.5 high 0.3 m away
        // from it.
        float y = floorY;
        foreach (float wz in new[] { zWF, zWR })
        {
            float dz = z - wz;
            if (MathF.Abs(dz) < archR) y = MathF.Max(y, wheelY + MathF.Sqrt(archR * archR - dz * dz));
        }
        return y;
    }

    /// <summary>
    /// The constructor is private, so an instance comes from here with its meshes already filled.
    /// The open-wheeler gets 14-sided wheels, the closed cars 12-sided ones.
    /// </summary>
    public static CarGeometry Build(CarModelStyle style)
    {
        var g = new CarGeometry(style);
        if (style.BodyStyle == CarBodyStyle.OpenWheeler) OpenWheelerGeometry.Build(g, style);
        else g.BuildClosedBody();
        g.BuildWheels(style.BodyStyle == CarBodyStyle.OpenWheeler ? 14 : 12);
        return g;
    }

    // ---- closed bodies ---------------------------------------------------------------------------

    void BuildClosedBody()
    {
        var stations = LowerStations();
        var sections = stations.Select(LowerSection).ToList();
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            for (int k = 0; k + 1 < sections[i].Length; k++)
            {
                // A lower section has eight segments. The first three are the floor, the inner
                // wall of the wheel well and the underside of the sill, so they are dark trim; the
                // rest is painted. Adding or reordering points in LowerSection shifts these
                // indices.
                var surface = k <= 2 ? Surface.Trim : Surface.Paint;
                LoftQuad(surface, sections[i][k], sections[i][k + 1], sections[i + 1][k], sections[i + 1][k + 1], stations[i], stations[i + 1]);
            }
        }
        // The loft leaves both ends open, so the first and last sections are closed here.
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

        // Eye height is 33 cm above the belt line but kept at least 14 cm below the top of the
        // car, so a low roof does not cut through the view.
        float eyeY = MathF.Min(s.Height - 0.14f, s.BeltHeight + 0.33f);
        // Left-hand drive: the driver sits left of the middle.
        DriverEye = new Vector3(-MathF.Min(0.38f, halfW * 0.42f), eyeY, zB + 0.3f * (zC - zB));
        WheelCentres.Add(new Vector3(-wheelX, wheelY, zWF));
        WheelCentres.Add(new Vector3(wheelX, wheelY, zWF));
        WheelCentres.Add(new Vector3(-wheelX, wheelY, zWR));
        WheelCentres.Add(new Vector3(wheelX, wheelY, zWR));
    }

    /// <summary>
    /// Returns ascending Z positions at which the lower body is sampled. The loft is straight
    /// between stations, so each kink in the curves needs a station of its own or it gets cut off.
    /// </summary>
    List<float> LowerStations()
    {
        var z = new List<float> { zF, zF + s.NoseRound, zR - s.TailRound, zR, zA, zD };
        foreach (float wz in new[] { zWF, zWR })
        {
            // Angle at which the arch circle crosses floor height, negative when the floor is
            // below the axle. The clamp keeps Asin from returning NaN when the circle does not
            // reach that height.
            float t0 = MathF.Asin(Math.Clamp((floorY - wheelY) / archR, -1f, 1f));
            const int steps = 6;
            for (int k = 0; k <= steps; k++)
            {
                float th = t0 + (MathF.PI - 2 * t0) * k / steps;
                // Seven stations at even angles, not even distances, lie closer together towards
                // the ends of the arch, where its edge is steepest.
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
            // Stations less than 1 cm after the last one kept are merged, which avoids sliver
            // quads.
            if (filled.Count > 0 && z[i] - filled[^1] < 0.01f) continue;
            if (filled.Count > 0 && z[i] - filled[^1] > 0.9f)
            {
                // Splits a long gap evenly into pieces of at most 0.9 m: a gap of 2 m gives extra
                // = 2 and three pieces of about 0.67 m.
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
        // The section must have the same number of points at each station, because the loft joins
        // points by index. Away from the arches yS equals floorY, so the well wall collapses to
        // zero height instead of being left out.
        float hw = HalfWidth(z);
        float yT = Top(z);
        float yS = Sill(z);
        // The well's inner wall stands 5 cm inside the tyre's inner face, limited to 85% of the
        // local half width where the body narrows.
        float xWell = MathF.Min(wheelX - s.WheelWidth / 2f - 0.05f, hw * 0.85f);
        // Leaves at least 9 cm of bodywork above an arch, even where the bonnet is lower. That
        // 0.09 is also the sum of the two margins in the next clamp, whose limits would cross and
        // make Math.Clamp throw if it were reduced alone.
        float sideTop = MathF.Max(yT, yS + 0.09f);
        // The widest point sits 42% up the side: with a floor at 0.15 and a side top at 0.85 that
        // is about 0.44. Over an arch the lower limit pushes it up above the opening.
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
        // Mirroring a quad reverses its winding, so the left side lists its corners the other way
        // round to face outwards too. The direction of the profile therefore matters: a section
        // listed from top to bottom would turn both sides inside out.
        mb.AddQuad(R(a0, z0), R(b0, z0), R(b1, z1), R(a1, z1), col);
        mb.AddQuad(L(a0, z0), L(a1, z1), L(b1, z1), L(b0, z0), col);
    }

    /// <summary>Closes a section (right half given) at an end of the car.</summary>
    internal static void Cap(MeshBuilder mb, Vector2[] half, float z, bool front)
    {
        // A nine-point lower section starts and ends on the centre line, so those two points are
        // not repeated on the left and the loop has 9 + 7 = 16 vertices. The front loop is
        // reversed because that end faces the opposite way.
        var loop = new List<Vector3>();
        foreach (var p in half) loop.Add(new Vector3(p.X, p.Y, z));
        for (int i = half.Length - 2; i >= 1; i--) loop.Add(new Vector3(-half[i].X, half[i].Y, z));
        if (front) loop.Reverse();
        mb.AddPolygon(loop, White);
    }

    // ---- cabin -------------------------------------------------------------------------------------

    Vector2[] CabinSection(float z)
    {
        // Six points from the cabin's foot to the roof centre, giving five segments: a strip below
        // the window, the window band, the rail above it, the roof edge and the roof itself.
        // BuildCabin picks glass by these indices.
        float hw = HalfWidth(z);
        float yb = CabinBase(z);
        float h = MathF.Max(0f, Roof(z) - yb);
        float xB = hw * 0.86f;
        float xR = s.RoofWidth * hw;
        // Strip, rail and crown shrink with the cabin height, so the section closes smoothly
        // towards the windscreen base. At h = 0.5 they have full size and the window band spans
        // 10% to 91% of the side; at h = 0.1 the strip is only 0.022.
        float sill = MathF.Min(0.05f, 0.22f * h);
        float rail = MathF.Min(0.045f, 0.2f * h);
        float crown = MathF.Min(Crown, 0.3f * h);
        Vector2 Side(float t) => new(xB + (xR - xB) * t, yb + h * t);
        // At the windscreen base h is zero and sill / h would be a division by zero. The side
        // points then coincide with the foot, which keeps the count at six.
        bool flat = h < 1e-4f;
        return
        [
            new(xB, yb),
            flat ? new(xB, yb) : Side(sill / h),
            flat ? new(xB, yb) : Side(1f - rail / h),
            new(xR, yb + h),
            new(xR * 0.82f, yb + h + crown * 0.7f),
            new(0, yb + h + crown),
        ];
    }

    void BuildCabin(List<float> lowerStations)
    {
        // Each place where paint changes to glass needs a station, since the surface is chosen for
        // a whole strip. The lower body's stations are added so that the cabin bends where the
        // body below it does.
        var z = new List<float> { zA, zA + 0.55f * (zB - zA), zB, zC, zSideEnd, zD };
        if (s.Doors >= 4) { z.Add(zBPillar - 0.05f); z.Add(zBPillar + 0.05f); }
        z.AddRange(lowerStations.Where(v => v > zA && v < zD));
        z.Sort();
        var st = new List<float>();
        foreach (float v in z)
            if (v >= zA - 1e-4f && v <= zD + 1e-4f && (st.Count == 0 || v - st[^1] > 0.01f)) st.Add(v);

        var sections = st.Select(CabinSection).ToList();
        for (int i = 0; i + 1 < st.Count; i++)
        {
            // The surface is decided at the middle of the strip, which lies clear of the landmarks
            // at its two ends and so avoids ties and rounding trouble there.
            float zm = (st[i] + st[i + 1]) / 2f;
            for (int k = 0; k + 1 < sections[i].Length; k++)
            {
                var surface = Surface.Paint;
                if (k == 1 && SideGlassAt(zm)) surface = Surface.Glass;
                // The top segment is the windscreen ahead of the roof and the rear window behind
                // it. Segment 3 stays painted beside both and forms their frame.
                if (k == 4 && (zm < zB || zm > zC)) surface = Surface.Glass;
                LoftQuad(surface, sections[i][k], sections[i][k + 1], sections[i + 1][k], sections[i + 1][k + 1], st[i], st[i + 1]);
            }
        }
        // Only a rear edge standing more than 1 cm above the cabin's foot, as set by
        // RearWindowBottom, leaves a hole to close.
        if (Roof(zD) - CabinBase(zD) > 0.01f) Cap(Body, sections[^1], st[^1], front: false);
    }

    /// <summary>
    /// The 0.55 and the 5 cm half width of the pillar repeat the stations placed in BuildCabin.
    /// Change them in both places, or the glass will end at the wrong strip.
    /// </summary>
    bool SideGlassAt(float zm)
    {
        if (zm < zA + 0.55f * (zB - zA) || zm > zSideEnd) return false;
        if (s.Doors >= 4 && MathF.Abs(zm - zBPillar) < 0.05f) return false;
        return true;
    }

    void BuildOpenCockpit()
    {
        // Low wrap-round windscreen with a painted frame, a dark cockpit, seats and fairings behind them.
        float hw = HalfWidth(zA);
        float y0 = Top(zA) + Crown * 0.5f;
        float screenH = 0.3f;
        float zTop = zA + 0.26f;
        float xb = hw * 0.8f, xt = hw * 0.74f;
        // The pane is added twice with opposite winding, so it has a face towards the driver as
        // well as one towards the front.
        Glass.AddQuad(new(-xb, y0, zA), new(xb, y0, zA), new(xt, y0 + screenH, zTop), new(-xt, y0 + screenH, zTop), White);
        Glass.AddQuad(new(xb, y0, zA), new(-xb, y0, zA), new(-xt, y0 + screenH, zTop), new(xt, y0 + screenH, zTop), White);
        foreach (float sx in new[] { -1f, 1f })
        {
            var b = new Vector3(sx * xb, y0, zA);
            var t = new Vector3(sx * xt, y0 + screenH, zTop);
            Body.AddCylinder(b, t + new Vector3(0, 0.02f, 0), 0.025f, 0.025f, 5, White, smooth: false);
        }
        Body.AddBox(new Vector3(0, y0 + screenH + 0.01f, zTop), new Vector3(xt * 2f + 0.05f, 0.04f, 0.05f), White);

        float zCock0 = zA + 0.2f, zCock1 = Z(s.RoofEnd);
        // The cockpit is no real opening but a dark plate 6 mm above the deck's centre line, high
        // enough not to be hidden by the body.
        float yc = Top((zCock0 + zCock1) / 2f) + Crown + 0.006f;
        float xc = HalfWidth(zCock0) * 0.78f;
        Trim.AddQuad(new(-xc, yc, zCock1), new(xc, yc, zCock1), new(xc, yc, zCock0), new(-xc, yc, zCock0), Interior);
        foreach (float sx in new[] { -1f, 1f })
        {
            float cx = sx * xc * 0.48f;
            Trim.AddBox(new Vector3(cx, yc + 0.12f, zCock1 - 0.22f), new Vector3(0.46f, 0.24f, 0.12f), Interior);
            Trim.AddBox(new Vector3(cx, yc + 0.34f, zCock1 - 0.2f), new Vector3(0.24f, 0.16f, 0.1f), Interior);
            // Fairing behind each seat, in body colour.
            float fy = Top(zCock1) + Crown;
            // Corners go round the bottom face from the rear left, then round the top in the same
            // order; the other hexahedra here follow this too. The top falls from 20 cm above the
            // deck at the seat to 2 cm half a metre behind it, and the bottom is sunk 1 cm to hide
            // the joint.
            Span<Vector3> c =
            [
                new(cx - 0.2f, fy - 0.01f, zCock1 + 0.55f), new(cx + 0.2f, fy - 0.01f, zCock1 + 0.55f),
                new(cx + 0.2f, fy - 0.01f, zCock1 - 0.02f), new(cx - 0.2f, fy - 0.01f, zCock1 - 0.02f),
                new(cx - 0.12f, fy + 0.02f, zCock1 + 0.5f), new(cx + 0.12f, fy + 0.02f, zCock1 + 0.5f),
                new(cx + 0.14f, fy + 0.2f, zCock1), new(cx - 0.14f, fy + 0.2f, zCock1),
            ];
            Body.AddHexahedron(c, White);
        }
    }

    void BuildBed()
    {
        // The lower body is only as high as the bed floor behind the cab, so side walls and
        // tailgate are added as boxes. They start 5 cm under the floor, which leaves no gap, and
        // the side walls rise to the belt line.
        float bed = BedFloor;
        float z0 = zD + 0.02f, z1 = zR - 0.005f;
        foreach (float sx in new[] { -1f, 1f })
        {
            float hw = HalfWidth((z0 + z1) / 2f);
            float x0 = hw * 0.875f, x1 = hw * 0.975f;
            Body.AddBox(new Vector3(sx * (x0 + x1) / 2f, (bed - 0.05f + s.BeltHeight) / 2f, (z0 + z1) / 2f),
                new Vector3(x1 - x0, s.BeltHeight - bed + 0.05f, z1 - z0), White);
        }
        float hwT = HalfWidth(zR) * 0.975f;
        Body.AddBox(new Vector3(0, (bed - 0.05f + s.BeltHeight - 0.02f) / 2f, zR - 0.04f),
            new Vector3(hwT * 2f * 0.9f, s.BeltHeight - 0.02f - bed + 0.05f, 0.07f), White);
        // Ribbed bed floor liner.
        float xl = HalfWidth(z0) * 0.86f;
        Trim.AddQuad(new(-xl, bed + Crown + 0.004f, zR - 0.08f), new(xl, bed + Crown + 0.004f, zR - 0.08f),
            new(xl, bed + Crown + 0.004f, z0 + 0.06f), new(-xl, bed + Crown + 0.004f, z0 + 0.06f), DarkTrim);
    }

    // ---- details -----------------------------------------------------------------------------------

    Color32 BumperColor => s.ChromeTrim ? Chrome : DarkTrim;

    void BuildBumpers()
    {
        float h = s.BumperHeight;
        float hwTip = HalfWidth(zF);
        // The bumper wraps round the corner but stops at least 3 cm ahead of the wheel arch, so a
        // short overhang does not let it cover the opening.
        float zBack = MathF.Min(zF + s.NoseRound + 0.18f, zWF - archR - 0.03f);
        float hwB = HalfWidth(zBack);
        Trim.AddPrism(
        [
            new(-(hwB + 0.02f), zBack), new(-(hwTip + 0.03f), zF + 0.05f), new(-hwTip * 0.8f, zF - 0.045f),
            new(hwTip * 0.8f, zF - 0.045f), new(hwTip + 0.03f, zF + 0.05f), new(hwB + 0.02f, zBack),
        ], floorY - 0.01f, floorY + h, BumperColor);

        float hwTail = HalfWidth(zR);
        float zFront = MathF.Max(zR - s.TailRound - 0.18f, zWR + archR + 0.03f);
        float hwF = HalfWidth(zFront);
        // The outline runs from right to left where the front one runs from left to right. Seen
        // from above both therefore turn the same way, which keeps their faces pointing alike.
        Trim.AddPrism(
        [
            new(hwF + 0.02f, zFront), new(hwTail + 0.03f, zR - 0.05f), new(hwTail * 0.8f, zR + 0.045f),
            new(-hwTail * 0.8f, zR + 0.045f), new(-(hwTail + 0.03f), zR - 0.05f), new(-(hwF + 0.02f), zFront),
        ], floorY - 0.01f, floorY + h * 0.95f, BumperColor);

        if (s.SideSkirts)
        {
            float z0 = zWF + archR + 0.02f, z1 = zWR - archR - 0.02f;
            // Nothing is added when the arches leave no length between them.
            if (z1 > z0)
                foreach (float sx in new[] { -1f, 1f })
                    Trim.AddBox(new Vector3(sx * HalfWidth((z0 + z1) / 2f) * 0.955f, floorY + 0.04f, (z0 + z1) / 2f),
                        new Vector3(0.035f, 0.1f, z1 - z0), DarkTrim);
        }
    }

    void BuildFrontDetails()
    {
        float hwTip = HalfWidth(zF);
        float yTip = Top(zF);
        float bumperTop = floorY + s.BumperHeight;
        float room = yTip - bumperTop;
        // Lamps take 38% of the height between bumper and bonnet edge, held between 5 and 13 cm: a
        // room of 0.25 gives 0.095.
        float hlH = Math.Clamp(room * 0.38f, 0.05f, 0.13f);
        float hlTop = yTip - 0.035f;
        // Flat parts on the nose are layered by small offsets so that they do not share a plane:
        // chrome surround 4 mm ahead of it, grille 7 mm, lamps 8 mm.
        float zl = zF - 0.008f;
        foreach (float sx in new[] { -1f, 1f })
        {
            float cx = sx * hwTip * 0.72f;
            if (s.RoundHeadlights)
            {
                float r = MathF.Min(hlH * 0.65f, hwTip * 0.17f);
                var ring = new Vector3[8];
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    // Stored backwards because rising angles give a polygon facing the tail;
                    // reversed, the lamp faces forwards.
                    ring[7 - i] = new Vector3(cx + r * MathF.Cos(a), hlTop - r + r * MathF.Sin(a), zl);
                }
                HeadLights.AddPolygon(ring, White);
                HeadlightPoints.Add(new Vector3(cx, hlTop - r, zF - 0.05f));
            }
            else
            {
                float x0 = sx * hwTip * 0.5f, x1 = sx * hwTip * 0.93f;
                // x0 and x1 swap sides for the left lamp, which would flip the quad, so the wanted
                // facing is passed along with the corners.
                Quad(HeadLights, new(x0, hlTop - hlH, zl), new(x1, hlTop - hlH * 0.8f, zl), new(x1, hlTop, zl), new(x0, hlTop, zl), -Vector3.UnitZ, White);
                HeadlightPoints.Add(new Vector3(cx, hlTop - hlH / 2f, zF - 0.05f));
            }
        }
        // Grille between the lamps.
        float gTop = MathF.Min(hlTop - 0.01f, yTip - 0.05f);
        float gBottom = bumperTop + 0.015f;
        if (gTop - gBottom > 0.04f)
        {
            float gx = hwTip * 0.42f;
            if (s.ChromeTrim)
                Trim.AddQuad(new(gx + 0.03f, gBottom - 0.02f, zF - 0.004f), new(-gx - 0.03f, gBottom - 0.02f, zF - 0.004f),
                    new(-gx - 0.03f, gTop + 0.02f, zF - 0.004f), new(gx + 0.03f, gTop + 0.02f, zF - 0.004f), Chrome);
            Trim.AddQuad(new(gx, gBottom, zF - 0.007f), new(-gx, gBottom, zF - 0.007f), new(-gx, gTop, zF - 0.007f), new(gx, gTop, zF - 0.007f), Black);
        }
        // Air intake in the bumper.
        float iy0 = floorY + s.BumperHeight * 0.25f, iy1 = floorY + s.BumperHeight * 0.7f;
        float ix = hwTip * 0.55f;
        // The bumper's front face is 4.5 cm ahead of the nose, so the intake sits 5 mm in front of
        // that.
        Trim.AddQuad(new(ix, iy0, zF - 0.05f), new(-ix, iy0, zF - 0.05f), new(-ix, iy1, zF - 0.05f), new(ix, iy1, zF - 0.05f), Black);
    }

    void BuildRearDetails()
    {
        float hwTail = HalfWidth(zR);
        float yTail = Top(zR);
        // On a pickup the top curve ends at the bed floor, so the lamps are measured from the
        // tailgate's upper edge instead, the same height as in BuildBed.
        if (s.OpenBed) yTail = s.BeltHeight - 0.02f;
        // Matches the rear bumper's height in BuildBumpers, which is 95% of the front one.
        float bumperTop = floorY + s.BumperHeight * 0.95f;
        float room = yTail - bumperTop;
        float tlH = Math.Clamp(room * 0.4f, 0.06f, 0.15f);
        float tlTop = yTail - 0.04f;
        float zl = zR + 0.008f;
        foreach (float sx in new[] { -1f, 1f })
        {
            float x0 = sx * hwTail * 0.55f, x1 = sx * hwTail * 0.94f;
            Quad(TailLights, new(x1, tlTop - tlH, zl), new(x0, tlTop - tlH, zl), new(x0, tlTop, zl), new(x1, tlTop, zl), Vector3.UnitZ, White);
            TailLightPoints.Add(new Vector3(sx * hwTail * 0.75f, tlTop - tlH / 2f, zR + 0.03f));
        }
        // Number plate above the bumper.
        float py0 = bumperTop + 0.01f, py1 = MathF.Min(py0 + 0.11f, tlTop - 0.01f);
        // The plate is up to 11 cm high and is left out when the lamps leave it 5 cm or less.
        if (py1 > py0 + 0.05f)
            Trim.AddQuad(new(-0.26f, py0, zR + 0.006f), new(0.26f, py0, zR + 0.006f), new(0.26f, py1, zR + 0.006f), new(-0.26f, py1, zR + 0.006f), Plate);
        // Exhausts.
        int n = s.Exhausts;
        for (int i = 0; i < n; i++)
        {
            // A single pipe sits on the right. Otherwise pipes alternate left and right and move
            // outwards in pairs: four of them lie at -0.45, +0.45, -0.57 and +0.57 of the tail's
            // half width, with i / 2 being an integer division.
            float x = n == 1 ? hwTail * 0.55f : (i % 2 == 0 ? -1 : 1) * hwTail * (0.45f + 0.12f * (i / 2));
            var a = new Vector3(x, floorY + 0.05f, zR - 0.1f);
            Trim.AddCylinder(a, a + new Vector3(0, 0, 0.16f), 0.035f, 0.035f, 7, DarkTrim, smooth: true, capA: false, capB: false);
            // A black disc about 1 cm inside the open end makes the pipe look hollow.
            Trim.AddCylinder(a + new Vector3(0, 0, 0.15f), a + new Vector3(0, 0, 0.151f), 0.03f, 0.03f, 7, Black, capA: false);
        }
    }

    void BuildMirrors()
    {
        if (s.OpenTop) return;
        // Just behind the front edge of the side glass, which starts at 55% of the windscreen's
        // rake. The 0.86 below is the cabin's foot width from CabinSection.
        float z = zA + 0.62f * (zB - zA);
        float yb = CabinBase(z);
        float x = HalfWidth(z) * 0.86f;
        foreach (float sx in new[] { -1f, 1f })
        {
            Body.AddBox(new Vector3(sx * (x + 0.1f), yb + 0.13f, z + 0.02f), new Vector3(0.15f, 0.09f, 0.1f), White);
            Trim.AddBox(new Vector3(sx * (x + 0.03f), yb + 0.1f, z + 0.04f), new Vector3(0.06f, 0.03f, 0.05f), DarkTrim);
        }
    }

    void BuildSpoiler()
    {
        float zEnd = zR - s.TailRound;
        float hw = HalfWidth(zEnd);
        switch (s.Spoiler)
        {
            case SpoilerKind.Lip:
            {
                float y = Top(zEnd) + Crown * 0.6f;
                float z0 = zEnd - 0.16f, z1 = zEnd + 0.03f;
                // A wedge that is nearly flush at the front and rises to 6 cm at the rear edge,
                // with its underside sunk into the deck.
                Span<Vector3> c =
                [
                    new(-hw * 0.85f, y - 0.02f, z1), new(hw * 0.85f, y - 0.02f, z1), new(hw * 0.85f, y - 0.02f, z0), new(-hw * 0.85f, y - 0.02f, z0),
                    new(-hw * 0.85f, y + 0.06f, z1), new(hw * 0.85f, y + 0.06f, z1), new(hw * 0.85f, y + 0.005f, z0), new(-hw * 0.85f, y + 0.005f, z0),
                ];
                Body.AddHexahedron(c, White);
                break;
            }
            case SpoilerKind.Wing:
            case SpoilerKind.HighWing:
            {
                float baseY = Top(zEnd - 0.1f) + Crown * 0.5f;
                // The two wings differ only in height above the deck; the struts stretch to match,
                // with 2 cm to spare so they reach into the blade.
                float rise = s.Spoiler == SpoilerKind.HighWing ? 0.42f : 0.24f;
                float zc = zEnd - 0.12f;
                float y = baseY + rise;
                float span = hw * 0.93f;
                Span<Vector3> c =
                [
                    new(-span, y, zc + 0.15f), new(span, y, zc + 0.15f), new(span, y - 0.03f, zc - 0.15f), new(-span, y - 0.03f, zc - 0.15f),
                    new(-span, y + 0.045f, zc + 0.15f), new(span, y + 0.045f, zc + 0.15f), new(span, y + 0.005f, zc - 0.15f), new(-span, y + 0.005f, zc - 0.15f),
                ];
                Body.AddHexahedron(c, White);
                foreach (float sx in new[] { -1f, 1f })
                {
                    Trim.AddBox(new Vector3(sx * hw * 0.6f, (baseY + y) / 2f, zc), new Vector3(0.04f, y - baseY + 0.02f, 0.14f), DarkTrim);
                    Body.AddBox(new Vector3(sx * (span + 0.012f), y + 0.02f, zc), new Vector3(0.024f, 0.14f, 0.34f), White);
                }
                break;
            }
            case SpoilerKind.Roof:
            {
                float y = Roof(zC) + Crown * 0.5f;
                float xr = s.RoofWidth * HalfWidth(zC);
                // Begins 6 cm ahead of the roof end and reaches about 25 cm past it, over the top
                // of the rear window.
                Span<Vector3> c =
                [
                    new(-xr, y - 0.03f, zC + 0.24f), new(xr, y - 0.03f, zC + 0.24f), new(xr, y - 0.02f, zC - 0.06f), new(-xr, y - 0.02f, zC - 0.06f),
                    new(-xr, y + 0.0f, zC + 0.26f), new(xr, y + 0.0f, zC + 0.26f), new(xr, y + 0.025f, zC - 0.06f), new(-xr, y + 0.025f, zC - 0.06f),
                ];
                Body.AddHexahedron(c, White);
                break;
            }
        }
    }

    void BuildExtras()
    {
        if (s.BonnetScoop)
        {
            float z0 = zA - 0.85f, z1 = zA - 0.3f;
            float y0 = Top(z0) + Crown - 0.02f, y1 = Top(z1) + Crown - 0.02f;
            // The scoop's top is set from the higher of its two footings, so it clears the bonnet
            // by the same margin whichever way the bonnet slopes. The black quad just ahead of its
            // front face is the mouth.
            float yTop = MathF.Max(y0, y1) + 0.09f;
            Span<Vector3> c =
            [
                new(-0.24f, y1, z1), new(0.24f, y1, z1), new(0.22f, y0, z0), new(-0.22f, y0, z0),
                new(-0.2f, yTop - 0.02f, z1), new(0.2f, yTop - 0.02f, z1), new(0.2f, yTop, z0), new(-0.2f, yTop, z0),
            ];
            Body.AddHexahedron(c, White);
            Quad(Trim, new(-0.17f, y0 + 0.035f, z0 - 0.004f), new(0.17f, y0 + 0.035f, z0 - 0.004f),
                new(0.17f, yTop - 0.02f, z0 - 0.004f), new(-0.17f, yTop - 0.02f, z0 - 0.004f), -Vector3.UnitZ, Black);
        }
        if (s.RoofRails)
        {
            float y = Roof((zB + zC) / 2f) + 0.045f;
            float xr = s.RoofWidth * HalfWidth((zB + zC) / 2f) * 0.85f;
            foreach (float sx in new[] { -1f, 1f })
                Trim.AddBox(new Vector3(sx * xr, y, (zB + zC) / 2f + 0.05f), new Vector3(0.04f, 0.04f, zC - zB + 0.1f), DarkTrim);
        }
        if (s.RoofLights)
        {
            float z = zB + 0.08f;
            float y = Roof(z) + Crown + 0.07f;
            Trim.AddBox(new Vector3(0, y - 0.04f, z + 0.04f), new Vector3(1.1f, 0.04f, 0.06f), DarkTrim);
            for (int i = 0; i < 4; i++)
            {
                float x = -0.42f + i * 0.28f;
                Trim.AddBox(new Vector3(x, y + 0.02f, z + 0.03f), new Vector3(0.17f, 0.13f, 0.06f), Black);
                // The lenses join the headlight mesh, but no entry goes into HeadlightPoints for
                // them.
                Quad(HeadLights, new(x - 0.07f, y - 0.035f, z - 0.002f), new(x + 0.07f, y - 0.035f, z - 0.002f),
                    new(x + 0.07f, y + 0.075f, z - 0.002f), new(x - 0.07f, y + 0.075f, z - 0.002f), -Vector3.UnitZ, White);
            }
        }
        if (s.MudFlaps)
        {
            foreach (float wz in new[] { zWF, zWR })
            foreach (float sx in new[] { -1f, 1f })
                Trim.AddBox(new Vector3(sx * wheelX, floorY + 0.07f, wz + archR + 0.02f), new Vector3(s.WheelWidth, 0.26f, 0.015f), Black);
        }
        if (s.BullBar)
        {
            float hwTip = HalfWidth(zF);
            float z = zF - 0.12f;
            foreach (float sx in new[] { -1f, 1f })
                Trim.AddCylinder(new Vector3(sx * hwTip * 0.45f, floorY + 0.05f, z), new Vector3(sx * hwTip * 0.4f, Top(zF) + 0.02f, z + 0.04f), 0.03f, 0.03f, 6, Chrome, smooth: true);
            Trim.AddCylinder(new Vector3(-hwTip * 0.55f, Top(zF) - 0.05f, z + 0.03f), new Vector3(hwTip * 0.55f, Top(zF) - 0.05f, z + 0.03f), 0.03f, 0.03f, 6, Chrome, smooth: true);
            Trim.AddCylinder(new Vector3(-hwTip * 0.6f, floorY + s.BumperHeight * 0.6f, z), new Vector3(hwTip * 0.6f, floorY + s.BumperHeight * 0.6f, z), 0.03f, 0.03f, 6, Chrome, smooth: true);
        }
    }

    // ---- wheels ------------------------------------------------------------------------------------

    void BuildWheels(int sides)
    {
        // The sign tells which way the outer face looks along X: the right wheel's towards +X, the
        // left one's towards -X.
        BuildWheel(WheelRight, +1f, sides);
        BuildWheel(WheelLeft, -1f, sides);
    }

    /// <summary>A tyre with a spoked rim on the outer face; the axle is X, the centre at the origin.</summary>
    void BuildWheel(MeshBuilder mb, float outward, int sides)
    {
        float r = s.WheelRadius;
        float w = s.WheelWidth;
        float rim = r * 0.66f;
        float xo = outward * w / 2f, xi = -outward * w / 2f;
        Vector3 Ring(float x, float radius, int i)
        {
            float a = i * MathF.Tau / sides;
            return new Vector3(x, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        // Tread: shared ring vertices with radial normals so the tyre reads round.
        int start = mb.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            var p = Ring(0, 1, i);
            // Taken from a ring of radius 1, so the normal has unit length without normalising.
            var n = new Vector3(0, p.Y, p.Z);
            mb.AddVertex(Ring(xi, r, i), n, Tyre);
            mb.AddVertex(Ring(xo, r, i), n, Tyre);
        }
        for (int i = 0; i < sides; i++)
        {
            // Wraps to the first pair, so the tread closes on shared vertices: 12 sides need 24
            // vertices and 24 triangles.
            int j = (i + 1) % sides;
            int i0 = start + 2 * i, i1 = i0 + 1, j0 = start + 2 * j, j1 = j0 + 1;
            // Seen from outside the tread, going from the inner to the outer edge then round the angle.
            if (outward > 0) { mb.AddTriangleIndices(i0, j0, j1); mb.AddTriangleIndices(i0, j1, i1); }
            else { mb.AddTriangleIndices(i0, i1, j1); mb.AddTriangleIndices(i0, j1, j0); }
        }
        var outer = new Vector3(outward, 0, 0);
        // The hub stands 25 mm proud of the rim's edge, which gives the rim its cone.
        var hub = new Vector3(xo + outward * 0.025f, 0, 0);
        for (int i = 0; i < sides; i++)
        {
            // No wrap is needed here, since these faces share no indices and the angle after the
            // last side is a full turn. The side count must stay even, or two neighbouring rim
            // segments would get the same colour where the circle closes.
            int j = i + 1;
            // Sidewall ring.
            Quad(mb, Ring(xo, r, i), Ring(xo, r, j), Ring(xo, rim, j), Ring(xo, rim, i), outer, Tyre);
            // Rim: a shallow cone with alternating spokes.
            Tri(mb, hub, Ring(xo, rim, i), Ring(xo, rim, j), outer, i % 2 == 0 ? Rim : RimDark);
            // Inner face.
            Tri(mb, new Vector3(xi, 0, 0), Ring(xi, r, j), Ring(xi, r, i), -outer, Tyre);
        }
    }

    internal static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color32 col) =>
        mb.AddTriangleFacing(a, b, c, facing, col);

    internal static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color32 col) =>
        mb.AddQuadFacing(a, b, c, d, facing, col);

    // The open-wheeler builder needs the same outputs.
    internal void SetWheelCentres(float x, float y, float zFront, float zRear)
    {
        // Clearing first leaves exactly four entries however often this is called, in the same
        // order as for closed bodies.
        WheelCentres.Clear();
        WheelCentres.Add(new Vector3(-x, y, zFront));
        WheelCentres.Add(new Vector3(x, y, zFront));
        WheelCentres.Add(new Vector3(-x, y, zRear));
        WheelCentres.Add(new Vector3(x, y, zRear));
    }
}
