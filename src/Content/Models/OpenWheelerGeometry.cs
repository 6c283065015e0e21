/*
 * Builds a single-seater's mesh by adding shapes to the lists of a CarGeometry, with the front at
 * negative Z and the ground at y = 0. Build turns the style's sizes into a few reference
 * positions, then places the parts relative to them. Section turns each row of the station table
 * into a half outline, and Build lofts neighbouring outlines into the tub. The driver's eye, lamp
 * points and wheel centres are stored on the same object along the way.
 */
using System.Numerics;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

/// <summary>
/// The single-seater: a narrow lofted tub with side pods, wings front and back, an air box over the
/// driver's head and exposed wheels on thin arms. Uses the same part builders as the closed cars.
/// </summary>
internal static class OpenWheelerGeometry
{
    static readonly Color32 Helmet = new(240, 200, 30);

    /// <summary>Shape of the tub at one station.</summary>
    readonly record struct Station(float Z, float Tub, float Pod, float PodTop, float Bottom, float Top);

    /// <summary>
    /// Only lengthwise positions, wheels and front wing span follow the style. Tub widths and
    /// heights are fixed numbers, so a wider car gets longer suspension arms, not a wider body.
    /// </summary>
    public static void Build(CarGeometry g, CarModelStyle s)
    {
        // The car is centred on z = 0 and the rear overhang is whatever remains. Length 4.8, front
        // overhang 1 and wheelbase 3 give zF -2.4, zWF -1.4, zWR 1.6 and zR 2.4.
        float zF = -s.Length / 2f, zR = s.Length / 2f;
        float zWF = zF + s.FrontOverhang, zWR = zWF + s.Wheelbase;
        // Centre of the tyre, set so that its outer face lands exactly on half the car's width.
        float wheelX = s.Width / 2f - s.WheelWidth / 2f;
        float wheelY = s.WheelRadius;
        float ck0 = zWF + 0.85f, ck1 = zWF + 1.5f;

        // Rows must run front to rear, since each is lofted to the next. They hang on different
        // references, so the order holds only with a front overhang above 0.45, a wheelbase above
        // 2.5 and more than 0.3 behind the rear axle.
        Station[] st =
        [
            new(zF + 0.02f, 0.07f, 0.07f, 0.16f, 0.16f, 0.22f),
            new(zF + 0.45f, 0.11f, 0.11f, 0.2f, 0.13f, 0.3f),
            new(zWF, 0.18f, 0.18f, 0.26f, 0.1f, 0.42f),
            new(zWF + 0.45f, 0.25f, 0.25f, 0.3f, 0.08f, 0.52f),
            new(ck0, 0.3f, 0.3f, 0.32f, 0.07f, 0.57f),
            new(ck1 - 0.1f, 0.33f, 0.5f, 0.4f, 0.07f, 0.6f),
            new(ck1 + 0.25f, 0.33f, 0.6f, 0.44f, 0.07f, 0.58f),
            new(zWR - 0.75f, 0.27f, 0.58f, 0.42f, 0.07f, 0.52f),
            new(zWR - 0.3f, 0.19f, 0.3f, 0.36f, 0.08f, 0.45f),
            new(zWR + 0.05f, 0.15f, 0.15f, 0.3f, 0.1f, 0.4f),
            new(zR - 0.25f, 0.1f, 0.1f, 0.28f, 0.16f, 0.36f),
        ];
        var sections = st.Select(Section).ToArray();
        var white = CarGeometry.White;
        // Point k means the same place on every outline, so strips join equal indices: 10 gaps
        // between stations times 8 strips each.
        for (int i = 0; i + 1 < st.Length; i++)
            for (int k = 0; k + 1 < sections[i].Length; k++)
                CarGeometry.Loft(g.Body, white, sections[i][k], sections[i][k + 1], sections[i + 1][k], sections[i + 1][k + 1], st[i].Z, st[i + 1].Z);
        CarGeometry.Cap(g.Body, sections[0], st[0].Z, front: true);
        CarGeometry.Cap(g.Body, sections[^1], st[^1].Z, front: false);

        // Cockpit opening, driver's helmet and a small wind deflector.
        float yc = 0.575f;
        CarGeometry.Quad(g.Trim, new(-0.22f, yc + 0.03f, ck1), new(0.22f, yc + 0.03f, ck1), new(0.18f, yc + 0.02f, ck0 + 0.1f),
            new(-0.18f, yc + 0.02f, ck0 + 0.1f), Vector3.UnitY, CarGeometry.Interior);
        // Visor and driver's eye are offsets from this point, so moving the helmet moves the
        // camera position too.
        var helmet = new Vector3(0, yc + 0.14f, ck1 - 0.2f);
        g.Trim.AddSphere(helmet, new Vector3(0.13f, 0.13f, 0.15f), 8, 5, Helmet);
        CarGeometry.Quad(g.Glass, new(-0.09f, helmet.Y - 0.01f, helmet.Z - 0.14f), new(0.09f, helmet.Y - 0.01f, helmet.Z - 0.14f),
            new(0.09f, helmet.Y + 0.05f, helmet.Z - 0.125f), new(-0.09f, helmet.Y + 0.05f, helmet.Z - 0.125f), -Vector3.UnitZ, CarGeometry.White);
        var d0 = new Vector3(0.2f, yc + 0.02f, ck0 + 0.05f);
        CarGeometry.Quad(g.Glass, d0 with { X = -0.2f }, d0, d0 + new Vector3(-0.02f, 0.12f, 0.08f), d0 + new Vector3(-0.38f, 0.12f, 0.08f), -Vector3.UnitZ, CarGeometry.White);
        // Same panel with its corners in reverse order and the normal turned, so the deflector has
        // a face towards the driver as well as one towards the front.
        CarGeometry.Quad(g.Glass, d0, d0 with { X = -0.2f }, d0 + new Vector3(-0.38f, 0.12f, 0.08f), d0 + new Vector3(-0.02f, 0.12f, 0.08f), Vector3.UnitZ, CarGeometry.White);
        g.DriverEye = helmet + new Vector3(0, 0.03f, -0.05f);

        // Air box over the driver's head, tapering into the engine cover.
        {
            float y0 = 0.56f;
            // The front face is 0.36 tall; the rear, 1.15 further back, only 0.1, which makes the
            // taper.
            Span<Vector3> c =
            [
                new(-0.13f, y0, ck1 + 0.05f), new(0.13f, y0, ck1 + 0.05f), new(0.09f, y0 - 0.08f, ck1 + 1.2f), new(-0.09f, y0 - 0.08f, ck1 + 1.2f),
                new(-0.11f, y0 + 0.36f, ck1 + 0.05f), new(0.11f, y0 + 0.36f, ck1 + 0.05f), new(0.05f, y0 + 0.02f, ck1 + 1.2f), new(-0.05f, y0 + 0.02f, ck1 + 1.2f),
            ];
            // The bottom four must turn counter-clockwise seen from above: rear corners first here.
            Span<Vector3> ordered = [c[3], c[2], c[1], c[0], c[7], c[6], c[5], c[4]];
            g.Body.AddHexahedron(ordered, white);
            // Sits 0.005 ahead of the box's front face so that the two surfaces do not share a
            // plane and flicker.
            CarGeometry.Quad(g.Trim, new(-0.08f, y0 + 0.2f, ck1 + 0.045f), new(0.08f, y0 + 0.2f, ck1 + 0.045f),
                new(0.08f, y0 + 0.32f, ck1 + 0.045f), new(-0.08f, y0 + 0.32f, ck1 + 0.045f), -Vector3.UnitZ, CarGeometry.Black);
        }

        // Front wing with end plates.
        float span = s.Width / 2f - 0.03f;
        g.Body.AddBox(new Vector3(0, 0.1f, zF + 0.22f), new Vector3(span * 2f, 0.03f, 0.42f), white);
        g.Body.AddBox(new Vector3(0, 0.15f, zF + 0.34f), new Vector3(span * 1.7f, 0.025f, 0.16f), white);
        foreach (float sx in new[] { -1f, 1f })
            g.Trim.AddBox(new Vector3(sx * span, 0.15f, zF + 0.24f), new Vector3(0.02f, 0.16f, 0.48f), CarGeometry.DarkTrim);
        // Bridges the gap between the main plane, whose top is at 0.115, and the underside of the
        // nose, about 0.14 here.
        g.Trim.AddBox(new Vector3(0, 0.13f, zF + 0.3f), new Vector3(0.05f, 0.07f, 0.22f), CarGeometry.DarkTrim);

        // Rear wing on a central pylon.
        float rw = 0.48f;
        g.Body.AddBox(new Vector3(0, 0.88f, zR - 0.22f), new Vector3(rw * 2f, 0.04f, 0.3f), white);
        g.Body.AddBox(new Vector3(0, 0.98f, zR - 0.3f), new Vector3(rw * 2f, 0.03f, 0.16f), white);
        foreach (float sx in new[] { -1f, 1f })
            g.Body.AddBox(new Vector3(sx * (rw + 0.01f), 0.8f, zR - 0.25f), new Vector3(0.02f, 0.46f, 0.48f), white);
        // Spans 0.37 to 0.87 in height, so its top ends inside the lower plane, which begins at
        // 0.86.
        g.Trim.AddBox(new Vector3(0, 0.62f, zR - 0.28f), new Vector3(0.05f, 0.5f, 0.1f), CarGeometry.DarkTrim);

        // Suspension arms from the tub to each hub.
        foreach (float wz in new[] { zWF, zWR })
        foreach (float sx in new[] { -1f, 1f })
        {
            // Arms end 0.02 inside the wheel's inner face, so no gap shows between arm and wheel.
            var hub = new Vector3(sx * (wheelX - s.WheelWidth / 2f + 0.02f), wheelY, wz);
            // Exact float comparison works here because wz is a copy of zWF or zWR, not a
            // recomputed value.
            float root = wz == zWF ? 0.17f : 0.2f;
            // Four arms per wheel start at the corners of a rectangle on the tub and close in on
            // the hub: the 0.22 spread in Z goes to nothing, the 0.08 in height to 0.048.
            foreach (float dy in new[] { -0.08f, 0.08f })
            foreach (float dz in new[] { -0.22f, 0.22f })
                g.Trim.AddCylinder(new Vector3(sx * root, wheelY + dy, wz + dz), hub + new Vector3(0, dy * 0.6f, 0), 0.016f, 0.016f, 4, CarGeometry.DarkTrim, smooth: false, capA: false, capB: false);
        }

        // Lights: small lamps on the side pods, a rain light at the back and lamps on the wing plates.
        foreach (float sx in new[] { -1f, 1f })
        {
            // Small lamps on the front of the wing's end plates.
            var c = new Vector3(sx * span, 0.17f, zF - 0.005f);
            // The end plates begin at zF, so this quad lies 0.005 in front of them; the light
            // point goes another 0.05 forward.
            CarGeometry.Quad(g.HeadLights, c + new Vector3(-0.012f, -0.04f, 0), c + new Vector3(0.012f, -0.04f, 0), c + new Vector3(0.012f, 0.04f, 0),
                c + new Vector3(-0.012f, 0.04f, 0), -Vector3.UnitZ, white);
            g.HeadlightPoints.Add(c + new Vector3(0, 0, -0.05f));
            var t = new Vector3(sx * (rw + 0.01f), 0.72f, zR - 0.005f);
            CarGeometry.Quad(g.TailLights, t + new Vector3(-0.012f, -0.05f, 0.006f), t + new Vector3(0.012f, -0.05f, 0.006f),
                t + new Vector3(0.012f, 0.05f, 0.006f), t + new Vector3(-0.012f, 0.05f, 0.006f), Vector3.UnitZ, white);
            g.TailLightPoints.Add(t + new Vector3(0, 0, 0.03f));
        }
        // Lies 0.01 behind the tub's last station, clear of its end cap. It adds a glowing quad
        // but no entry in TailLightPoints.
        var rain = new Vector3(0, 0.3f, zR - 0.24f);
        CarGeometry.Quad(g.TailLights, rain + new Vector3(-0.07f, -0.03f, 0), rain + new Vector3(0.07f, -0.03f, 0),
            rain + new Vector3(0.07f, 0.03f, 0), rain + new Vector3(-0.07f, 0.03f, 0), Vector3.UnitZ, white);
        g.Trim.AddCylinder(new Vector3(0, 0.42f, zR - 0.45f), new Vector3(0, 0.44f, zR - 0.22f), 0.045f, 0.04f, 7, CarGeometry.DarkTrim, capA: false);

        g.SetWheelCentres(wheelX, wheelY, zWF, zWR);
    }

    /// <summary>Right half: bottom centre, under the side pod, up its side, over it to the tub and over the top.</summary>
    static Vector2[] Section(Station t)
    {
        // Keeps the lower body at least as wide as the tub, so a row without a pod can simply
        // repeat the tub's width.
        float pod = MathF.Max(t.Pod, t.Tub);
        // Every station must return the same number of points in the same order, because Build
        // pairs them by index. The shoulder stays at least 0.001 above the pod top: at ck0 it is
        // max(0.32, 0.57 - 0.14) + 0.001 = 0.431.
        return
        [
            new(0, t.Bottom),
            new(pod * 0.9f, t.Bottom),
            new(pod, t.Bottom + 0.06f),
            new(pod, t.PodTop - 0.04f),
            new(pod * 0.92f, t.PodTop),
            new(t.Tub, MathF.Max(t.PodTop, t.Top - 0.14f) + 0.001f),
            new(t.Tub * 0.8f, t.Top - 0.03f),
            new(t.Tub * 0.45f, t.Top),
            new(0, t.Top + 0.015f),
        ];
    }
}
