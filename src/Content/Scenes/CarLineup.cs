using System.Numerics;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Scenes;

/// <summary>All fifteen cars side by side in a showroom, reachable with --scene CarLineup.</summary>
public static class CarLineup
{
    public const float Spacing = 3.3f;

    public static void Build(Runtime runtime)
    {
        runtime.Rendering.Settings = new RenderSettings
        {
            SkyTop = Color.FromHex(0x20324F),
            SkyHorizon = Color.FromHex(0x8FA6C2),
            FogColor = Color.FromHex(0x8FA6C2),
            FogStart = 80f,
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f)),
        };
        var styles = CarModelStyles.All;
        float width = (styles.Count - 1) * Spacing;

        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.FarClipPlane = 200f;
        cam.Transform.Position = new Vector3(width * 0.5f, 6.8f, 29.5f);
        cam.Transform.LookAt(new Vector3(width * 0.5f, 0.3f, 0f));

        var sun = runtime.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.CastShadows = true;

        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(width * 0.5f, 0, 0);
        floor.AddComponent<MeshRenderer>(r =>
        {
            var mb = new MeshBuilder();
            mb.AddBox(new Vector3(0, -0.05f, 0), new Vector3(width + 30f, 0.1f, 40f), new Color32(74, 80, 92));
            r.Mesh = mb.ToMesh("LineupFloor");
            r.SharedMaterial = new Material("LineupFloor", Color.White, 0.2f);
        });

        for (int i = 0; i < styles.Count; i++)
        {
            var car = CarModelFactory.Build(runtime, styles[i], CarModelFactory.CreateBodyMaterial(styles[i].FactoryColor, $"LineupPaint{i}"));
            car.Name = $"Car{i}";
            car.Transform.Position = new Vector3(i * Spacing, 0, 0);
            // a three-quarter front view: noses turned towards the camera
            car.Transform.Rotation = MathUtil.FromEulerDegrees(0, 145f, 0);
        }
    }
}
