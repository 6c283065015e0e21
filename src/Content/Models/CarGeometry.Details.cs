/*
 * Adds the fittings of a closed car once its lower body and cabin are in place. BuildClosedBody
 * calls the Build methods in turn; they measure the finished shape through HalfWidth, Top, Roof
 * and CabinBase and append to the shared Body, Trim, HeadLights and TailLights meshes. The lamp
 * methods also record light positions in HeadlightPoints and TailLightPoints. Flat parts are
 * stacked a few millimetres apart in z, so a changed offset can bury one behind another. Heights
 * taken from the bumper must agree between BuildBumpers and the front and rear details.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

// Bumpers, lamps, grille, plate, exhausts, mirrors, spoilers and the optional extras.
internal sealed partial class CarGeometry
{
    Color32 BumperColor => s.ChromeTrim ? Chrome : DarkTrim;

    /// <summary>
    /// Each bumper is a plan outline in x and z, extruded upwards from just under the floor. Both
    /// outlines run round in the same sense, which keeps their faces pointing the same way.
    /// </summary>
    void BuildBumpers()
    {
        float h = s.BumperHeight;
        float hwTip = HalfWidth(zF);
        // The bumper wraps round the corner by the nose rounding plus 0.18, but stops 0.03 short
        // of the front wheel arch on a short overhang.
        float zBack = MathF.Min(zF + s.NoseRound + 0.18f, zWF - archR - 0.03f);
        float hwB = HalfWidth(zBack);
        Trim.AddPrism(
        [
            new(-(hwB + 0.02f), zBack), new(-(hwTip + 0.03f), zF + 0.05f), new(-hwTip * 0.8f, zF - 0.045f),
            new(hwTip * 0.8f, zF - 0.045f), new(hwTip + 0.03f, zF + 0.05f), new(hwB + 0.02f, zBack),
        ], floorY - 0.01f, floorY + h, BumperColor);

        float hwTail = HalfWidth(zR);
        // Mirror of the front rule: the larger z wins, so the wrap ends behind the rear arch.
        float zFront = MathF.Max(zR - s.TailRound - 0.18f, zWR + archR + 0.03f);
        float hwF = HalfWidth(zFront);
        Trim.AddPrism(
        [
            new(hwF + 0.02f, zFront), new(hwTail + 0.03f, zR - 0.05f), new(hwTail * 0.8f, zR + 0.045f),
            new(-hwTail * 0.8f, zR + 0.045f), new(-(hwTail + 0.03f), zR - 0.05f), new(-(hwF + 0.02f), zFront),
        ], floorY - 0.01f, floorY + h * 0.95f, BumperColor);

        if (s.SideSkirts)
        {
            float z0 = zWF + archR + 0.02f, z1 = zWR - archR - 0.02f;
            // With no room between the arches the box would get a zero or negative length, so the
            // skirts are left out.
            if (z1 > z0)
                foreach (float sx in new[] { -1f, 1f })
                    Trim.AddBox(new Vector3(sx * HalfWidth((z0 + z1) / 2f) * 0.955f, floorY + 0.04f, (z0 + z1) / 2f),
                        new Vector3(0.035f, 0.1f, z1 - z0), DarkTrim);
        }
    }

    /// <summary>
    /// Fits lamps and grille into the height left between bumper and nose edge, then puts the air
    /// intake on the bumper itself.
    /// </summary>
    void BuildFrontDetails()
    {
        float hwTip = HalfWidth(zF);
        float yTip = Top(zF);
        float bumperTop = floorY + s.BumperHeight;
        float room = yTip - bumperTop;
        // Lamp height follows the free height within limits: a room of 0.25 gives 0.095, while 0.4
        // would give 0.152 and is held at 0.13.
        float hlH = Math.Clamp(room * 0.38f, 0.05f, 0.13f);
        float hlTop = yTip - 0.035f;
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
                    // Filled from the back, because the angle runs anticlockwise seen from behind
                    // and the lamp has to face forwards.
                    ring[7 - i] = new Vector3(cx + r * MathF.Cos(a), hlTop - r + r * MathF.Sin(a), zl);
                }
                HeadLights.AddPolygon(ring, White);
                // The light's position is 0.05 ahead of the nose, clear of the lens and the body.
                HeadlightPoints.Add(new Vector3(cx, hlTop - r, zF - 0.05f));
            }
            else
            {
                float x0 = sx * hwTip * 0.5f, x1 = sx * hwTip * 0.93f;
                // The lower edge rises towards the outer end. Mirroring by sx reverses the corner
                // order, so the wanted normal is passed along.
                Quad(HeadLights, new(x0, hlTop - hlH, zl), new(x1, hlTop - hlH * 0.8f, zl), new(x1, hlTop, zl), new(x0, hlTop, zl), -Vector3.UnitZ, White);
                HeadlightPoints.Add(new Vector3(cx, hlTop - hlH / 2f, zF - 0.05f));
            }
        }
        // Grille between the lamps.
        float gTop = MathF.Min(hlTop - 0.01f, yTip - 0.05f);
        float gBottom = bumperTop + 0.015f;
        // The grille's height is room - 0.065, so it appears only when room exceeds 0.105. At a
        // room of 0.25 it is 0.185 high.
        if (gTop - gBottom > 0.04f)
        {
            float gx = hwTip * 0.42f;
            // The chrome plate is larger than the grille on every side and 0.003 behind it, so
            // only its rim shows as a frame.
            if (s.ChromeTrim)
                Trim.AddQuad(new(gx + 0.03f, gBottom - 0.02f, zF - 0.004f), new(-gx - 0.03f, gBottom - 0.02f, zF - 0.004f),
                    new(-gx - 0.03f, gTop + 0.02f, zF - 0.004f), new(gx + 0.03f, gTop + 0.02f, zF - 0.004f), Chrome);
            Trim.AddQuad(new(gx, gBottom, zF - 0.007f), new(-gx, gBottom, zF - 0.007f), new(-gx, gTop, zF - 0.007f), new(gx, gTop, zF - 0.007f), Black);
        }
        // Air intake in the bumper.
        float iy0 = floorY + s.BumperHeight * 0.25f, iy1 = floorY + s.BumperHeight * 0.7f;
        float ix = hwTip * 0.55f;
        // The bumper's front face is at zF - 0.045, so the intake lies 0.005 ahead of it.
        Trim.AddQuad(new(ix, iy0, zF - 0.05f), new(-ix, iy0, zF - 0.05f), new(-ix, iy1, zF - 0.05f), new(ix, iy1, zF - 0.05f), Black);
    }

    void BuildRearDetails()
    {
        float hwTail = HalfWidth(zR);
        float yTail = Top(zR);
        // On a pickup the lamps hang from the tailgate, whose top BuildBed sets to this height,
        // and not from the body surface at zR.
        if (s.OpenBed) yTail = s.BeltHeight - 0.02f;
        // The factor 0.95 is the rear bumper's height in BuildBumpers; change both together.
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
        if (py1 > py0 + 0.05f)
            Trim.AddQuad(new(-0.26f, py0, zR + 0.006f), new(0.26f, py0, zR + 0.006f), new(0.26f, py1, zR + 0.006f), new(-0.26f, py1, zR + 0.006f), Plate);
        // Exhausts.
        int n = s.Exhausts;
        for (int i = 0; i < n; i++)
        {
            // A single pipe sits on the right. Otherwise even indices go left and odd ones right,
            // and i / 2 moves each further pair outwards: four pipes lie at -0.45, 0.45, -0.57 and
            // 0.57 of hwTail.
            float x = n == 1 ? hwTail * 0.55f : (i % 2 == 0 ? -1 : 1) * hwTail * (0.45f + 0.12f * (i / 2));
            var a = new Vector3(x, floorY + 0.05f, zR - 0.1f);
            Trim.AddCylinder(a, a + new Vector3(0, 0, 0.16f), 0.035f, 0.035f, 7, DarkTrim, smooth: true, capA: false, capB: false);
            // The pipe is an open tube, so a thin black disc 0.01 inside its end makes it look
            // hollow.
            Trim.AddCylinder(a + new Vector3(0, 0, 0.15f), a + new Vector3(0, 0, 0.151f), 0.03f, 0.03f, 7, Black, capA: false);
        }
    }

    /// <summary>
    /// Mirrors stand on the cabin's base line, which an open car doesn't have.
    /// </summary>
    void BuildMirrors()
    {
        if (s.OpenTop) return;
        // Just behind the 0.55 mark where SideGlassAt lets the side windows begin.
        float z = zA + 0.62f * (zB - zA);
        float yb = CabinBase(z);
        // The factor 0.86 is the base width in CabinSection, so the arm starts on the cabin's
        // side.
        float x = HalfWidth(z) * 0.86f;
        foreach (float sx in new[] { -1f, 1f })
        {
            Body.AddBox(new Vector3(sx * (x + 0.1f), yb + 0.13f, z + 0.02f), new Vector3(0.15f, 0.09f, 0.1f), White);
            Trim.AddBox(new Vector3(sx * (x + 0.03f), yb + 0.1f, z + 0.04f), new Vector3(0.06f, 0.03f, 0.05f), DarkTrim);
        }
    }

    /// <summary>
    /// Adds the spoiler the style asks for; a kind without a case here adds nothing. The solids
    /// list their corners rear left, rear right, front right, front left, bottom before top.
    /// </summary>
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
                // A wedge: its top rises from 0.005 at the front to 0.06 at the rear, and its
                // underside is sunk 0.02 so that no gap shows above the deck.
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
                float rise = s.Spoiler == SpoilerKind.HighWing ? 0.42f : 0.24f;
                float zc = zEnd - 0.12f;
                float y = baseY + rise;
                float span = hw * 0.93f;
                // The blade is tilted, with its rear edge higher than its front edge.
                Span<Vector3> c =
                [
                    new(-span, y, zc + 0.15f), new(span, y, zc + 0.15f), new(span, y - 0.03f, zc - 0.15f), new(-span, y - 0.03f, zc - 0.15f),
                    new(-span, y + 0.045f, zc + 0.15f), new(span, y + 0.045f, zc + 0.15f), new(span, y + 0.005f, zc - 0.15f), new(-span, y + 0.005f, zc - 0.15f),
                ];
                Body.AddHexahedron(c, White);
                foreach (float sx in new[] { -1f, 1f })
                {
                    // The strut is 0.02 longer than the gap, so it reaches 0.01 into both the deck
                    // and the blade.
                    Trim.AddBox(new Vector3(sx * hw * 0.6f, (baseY + y) / 2f, zc), new Vector3(0.04f, y - baseY + 0.02f, 0.14f), DarkTrim);
                    // Half the end plate's thickness is 0.012, so its inner face meets the tip of
                    // the blade.
                    Body.AddBox(new Vector3(sx * (span + 0.012f), y + 0.02f, zc), new Vector3(0.024f, 0.14f, 0.34f), White);
                }
                break;
            }
            case SpoilerKind.Roof:
            {
                float y = Roof(zC) + Crown * 0.5f;
                float xr = s.RoofWidth * HalfWidth(zC);
                // Starts 0.06 ahead of the roof's rear edge to overlap it, and reaches 0.26 out
                // over the rear window.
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
            // Measured from the higher end, so the scoop clears a sloping bonnet throughout: ends
            // at 0.8 and 0.9 give a top of 0.99.
            float yTop = MathF.Max(y0, y1) + 0.09f;
            Span<Vector3> c =
            [
                new(-0.24f, y1, z1), new(0.24f, y1, z1), new(0.22f, y0, z0), new(-0.22f, y0, z0),
                new(-0.2f, yTop - 0.02f, z1), new(0.2f, yTop - 0.02f, z1), new(0.2f, yTop, z0), new(-0.2f, yTop, z0),
            ];
            Body.AddHexahedron(c, White);
            // The black mouth is 0.004 ahead of the scoop's front face so that it isn't hidden by
            // it.
            Quad(Trim, new(-0.17f, y0 + 0.035f, z0 - 0.004f), new(0.17f, y0 + 0.035f, z0 - 0.004f),
                new(0.17f, yTop - 0.02f, z0 - 0.004f), new(-0.17f, yTop - 0.02f, z0 - 0.004f), -Vector3.UnitZ, Black);
        }
        if (s.RoofRails)
        {
            // The rails are straight boxes, so one roof height and width, taken midway, serve for
            // their whole length.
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
                // Centres at -0.42, -0.14, 0.14 and 0.42; with housings 0.17 wide this leaves gaps
                // of 0.11.
                float x = -0.42f + i * 0.28f;
                Trim.AddBox(new Vector3(x, y + 0.02f, z + 0.03f), new Vector3(0.17f, 0.13f, 0.06f), Black);
                // The lenses join the headlight mesh, but no HeadlightPoints are added for them.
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
            // The bumper reaches to zF - 0.045, so tubes of radius 0.03 at this depth leave 0.045
            // free.
            float z = zF - 0.12f;
            foreach (float sx in new[] { -1f, 1f })
                Trim.AddCylinder(new Vector3(sx * hwTip * 0.45f, floorY + 0.05f, z), new Vector3(sx * hwTip * 0.4f, Top(zF) + 0.02f, z + 0.04f), 0.03f, 0.03f, 6, Chrome, smooth: true);
            Trim.AddCylinder(new Vector3(-hwTip * 0.55f, Top(zF) - 0.05f, z + 0.03f), new Vector3(hwTip * 0.55f, Top(zF) - 0.05f, z + 0.03f), 0.03f, 0.03f, 6, Chrome, smooth: true);
            Trim.AddCylinder(new Vector3(-hwTip * 0.6f, floorY + s.BumperHeight * 0.6f, z), new Vector3(hwTip * 0.6f, floorY + s.BumperHeight * 0.6f, z), 0.03f, 0.03f, 6, Chrome, smooth: true);
        }
    }
}
