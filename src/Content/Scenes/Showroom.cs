/*
 * Builds a menu backdrop from code: render settings, sun, floor and platform in BuildStage, then a
 * camera and a car on a turntable in Build. The stage can be used alone by a caller that brings
 * its own camera and subject. Both round surfaces come from Disc, which shades them through vertex
 * colours under a white material. Build returns the turntable, so a caller can turn or stop the
 * car through it.
 */
using System.Numerics;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Game.Garage;

namespace Racing.Content.Scenes;

/// <summary>A backdrop of a car turning slowly on a lit platform, for the title and menu screens.</summary>
public static class Showroom
{
    public static GameObject Build(Runtime runtime, int carIndex, float turnDegreesPerSecond)
    {
        BuildStage(runtime, platformRadius: 3.4f);
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        camera.FarClipPlane = 120f;
        cam.Transform.Position = new Vector3(-3.0f, 1.9f, 10.5f);
        cam.Transform.LookAt(new Vector3(-2.1f, 0.45f, 0f));

        // The turntable's own Z axis points up, so the car turns about the vertical.
        var turntable = runtime.CreateObject("Turntable");
        turntable.Transform.Position = new Vector3(0, 0.03f, 0);
        turntable.Transform.Rotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        // Rotator gets a sixtieth of the rate per second: 12 degrees becomes 0.2.
        turntable.AddComponent<Rotator>().Z = turnDegreesPerSecond / 60f;

        var styles = CarModelStyles.All;
        // An index outside the list falls back to the first or last style; the list must hold at
        // least one, or Clamp throws.
        var style = styles[Math.Clamp(carIndex, 0, styles.Count - 1)];
        var car = CarModelFactory.Build(runtime, style, CarModelFactory.CreateBodyMaterial(style.FactoryColor, "ShowroomPaint"));
        car.Transform.SetParent(turntable.Transform, keepWorldPose: false);
        // Cancels the turntable's -90 degrees about X, so the car stands upright although its
        // parent is tipped over.
        car.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        car.Transform.LocalPosition = Vector3.Zero;
        turntable.Transform.Rotate(new Vector3(0, 0, 35f));
        return turntable;
    }

    /// <summary>The room without a camera or a car: sky, sun, floor and the lit platform at the origin.</summary>
    public static void BuildStage(Runtime runtime, float platformRadius)
    {
        // Replaces the runtime's settings as a whole, so a scene that wants a different look must
        // set its own after this call.
        runtime.Rendering.Settings = new RenderSettings
        {
            SkyTop = Color.FromHex(0x0E1726),
            SkyHorizon = Color.FromHex(0x34465F),
            FogColor = Color.FromHex(0x1B2638),
            FogStart = 25f,
            Ambient = new Color(0.42f, 0.46f, 0.55f),
            SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.6f)),
            SunIntensity = 1.1f,
        };

        var sun = runtime.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.CastShadows = true;

        var floor = runtime.CreateObject("Floor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Disc("ShowroomFloor", 40f, 64, new Color32(40, 46, 58));
            r.SharedMaterial = new Material("ShowroomFloor", Color.White, 0.3f) { Smoothness = 0.7f };
        });
        var platform = runtime.CreateObject("Platform");
        // Lifted slightly off the floor, as two flat discs at the same height would flicker
        // through each other. The turntable sits higher again, at 0.03.
        platform.Transform.Position = new Vector3(0, 0.02f, 0);
        platform.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Disc("ShowroomPlatform", platformRadius, 48, new Color32(120, 128, 142));
            r.SharedMaterial = new Material("ShowroomPlatform", Color.White, 0.6f) { Smoothness = 0.85f };
        });
    }

    /// <summary>A flat disc facing up, lighter at the centre.</summary>
    internal static Mesh Disc(string name, float radius, int sides, Color32 color)
    {
        // One vertex for the centre plus one per side on the rim; each side is one triangle of
        // three indices.
        var positions = new Vector3[sides + 1];
        var colors = new Color32[sides + 1];
        var indices = new int[sides * 3];
        positions[0] = Vector3.Zero;
        // Capped before the cast, since a byte would wrap: 240 + 30 is 270, which would become 14.
        colors[0] = new Color32((byte)Math.Min(255, color.R + 30), (byte)Math.Min(255, color.G + 30), (byte)Math.Min(255, color.B + 30));
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            positions[i + 1] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            colors[i + 1] = color;
            // counter-clockwise seen from above
            indices[i * 3] = 0;
            // The modulo closes the disc: with 64 sides, the last triangle runs from rim vertex 64
            // back to rim vertex 1.
            indices[i * 3 + 1] = 1 + (i + 1) % sides;
            indices[i * 3 + 2] = 1 + i;
        }
        var mesh = new Mesh(name);
        mesh.Set(positions, indices, colors: colors);
        return mesh;
    }
}
