/*
 * Builds what sits on the lofted lower body: a roofed cabin, an open cockpit or a pickup's bed.
 * BuildClosedBody calls either BuildOpenCockpit or BuildCabin, and adds BuildBed for a style with
 * an open bed. BuildCabin turns stations along z, which grows from nose to tail, into CabinSection
 * profiles, asks SideGlassAt which side strips are windows and joins neighbouring profiles with
 * LoftQuad. The other two place quads and solids directly. The results are appended to the shared
 * Body, Glass and Trim meshes.
 */
using System.Numerics;

namespace Racing.Content.Models;

// Cabin and glass, the open cockpit, the pickup's bed.
internal sealed partial class CarGeometry
{
    /// <summary>
    /// Right half of the cabin at z, from the base up the side to the roof centre. BuildCabin
    /// chooses materials by segment index, so the number and order of points must hold at every z:
    /// segment 1 is the window band, segment 4 the roof or screen.
    /// </summary>
    Vector2[] CabinSection(float z)
    {
        float hw = HalfWidth(z);
        float yb = CabinBase(z);
        float h = MathF.Max(0f, Roof(z) - yb);
        float xB = hw * 0.86f;
        float xR = s.RoofWidth * hw;
        // Sill and rail shrink with the height so that the window band keeps some room: at h = 0.5
        // they take 0.05 and 0.045, at h = 0.1 only 0.022 and 0.02.
        float sill = MathF.Min(0.05f, 0.22f * h);
        float rail = MathF.Min(0.045f, 0.2f * h);
        float crown = MathF.Min(Crown, 0.3f * h);
        Vector2 Side(float t) => new(xB + (xR - xB) * t, yb + h * t);
        // Where the roof meets the base, h is 0 and sill / h would be NaN, so both window points
        // fall back to the base corner.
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
        // A strip between two stations has one material per segment, so stations are needed where
        // glass starts or stops. The 0.55 mark and the 0.05 pillar margins must match SideGlassAt.
        var z = new List<float> { zA, zA + 0.55f * (zB - zA), zB, zC, zSideEnd, zD };
        if (s.Doors >= 4) { z.Add(zBPillar - 0.05f); z.Add(zBPillar + 0.05f); }
        z.AddRange(lowerStations.Where(v => v > zA && v < zD));
        z.Sort();
        var st = new List<float>();
        // Needs the sorted list: a station within 0.01 of the last one kept is dropped, which
        // avoids sliver quads.
        foreach (float v in z)
            if (v >= zA - 1e-4f && v <= zD + 1e-4f && (st.Count == 0 || v - st[^1] > 0.01f)) st.Add(v);

        var sections = st.Select(CabinSection).ToList();
        for (int i = 0; i + 1 < st.Count; i++)
        {
            // The strip's midpoint decides its material, as its ends lie on the borders between
            // glass and paint.
            float zm = (st[i] + st[i + 1]) / 2f;
            for (int k = 0; k + 1 < sections[i].Length; k++)
            {
                var surface = Surface.Paint;
                if (k == 1 && SideGlassAt(zm)) surface = Surface.Glass;
                // Ahead of zB this segment is the windscreen and behind zC the rear window;
                // between them it is the painted roof.
                if (k == 4 && (zm < zB || zm > zC)) surface = Surface.Glass;
                LoftQuad(surface, sections[i][k], sections[i][k + 1], sections[i + 1][k], sections[i + 1][k + 1], st[i], st[i + 1]);
            }
        }
        // A cabin that still has height at zD, such as an upright tail, would be open at the back
        // without this cap.
        if (Roof(zD) - CabinBase(zD) > 0.01f) Cap(Body, sections[^1], st[^1], front: false);
    }

    bool SideGlassAt(float zm)
    {
        if (zm < zA + 0.55f * (zB - zA) || zm > zSideEnd) return false;
        // Leaves a painted pillar 0.1 wide between the front and rear doors.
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
        // The same four corners are added in both windings, so the screen has a face towards the
        // front and one towards the cockpit.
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
        // The deck is not cut open: the cockpit is a dark panel laid 0.006 above the crown, so
        // that the two surfaces don't coincide.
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
            // Corners run rear left, rear right, front right, front left, first for the bottom and
            // then for the top. The top falls from 0.2 behind the seat to 0.02 at the tail end.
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
        float bed = BedFloor;
        float z0 = zD + 0.02f, z1 = zR - 0.005f;
        foreach (float sx in new[] { -1f, 1f })
        {
            // Each wall is a straight box, so the width halfway along the bed stands for its whole
            // length. With hw = 0.9 it spans x from 0.7875 to 0.8775.
            float hw = HalfWidth((z0 + z1) / 2f);
            float x0 = hw * 0.875f, x1 = hw * 0.975f;
            Body.AddBox(new Vector3(sx * (x0 + x1) / 2f, (bed - 0.05f + s.BeltHeight) / 2f, (z0 + z1) / 2f),
                new Vector3(x1 - x0, s.BeltHeight - bed + 0.05f, z1 - z0), White);
        }
        float hwT = HalfWidth(zR) * 0.975f;
        // The tailgate's top is 0.02 below the side walls; BuildRearDetails hangs the tail lamps
        // from that same height.
        Body.AddBox(new Vector3(0, (bed - 0.05f + s.BeltHeight - 0.02f) / 2f, zR - 0.04f),
            new Vector3(hwT * 2f * 0.9f, s.BeltHeight - 0.02f - bed + 0.05f, 0.07f), White);
        // Ribbed bed floor liner.
        float xl = HalfWidth(z0) * 0.86f;
        // Raised by Crown because the body's top surface is that much higher at the centre; the
        // extra 0.004 keeps the liner clear of it.
        Trim.AddQuad(new(-xl, bed + Crown + 0.004f, zR - 0.08f), new(xl, bed + Crown + 0.004f, zR - 0.08f),
            new(xl, bed + Crown + 0.004f, z0 + 0.06f), new(-xl, bed + Crown + 0.004f, z0 + 0.06f), DarkTrim);
    }
}
