using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.Content.Models;

/// <summary>The meshes of one car model, built once per style and shared by every copy of the car.</summary>
public sealed class CarModelMeshes
{
    internal CarModelMeshes(Mesh body, Mesh glass, Mesh trim, Mesh headLights, Mesh tailLights, Mesh wheelLeft, Mesh wheelRight, CarModelInfo info)
    {
        Body = body;
        Glass = glass;
        Trim = trim;
        HeadLights = headLights;
        TailLights = tailLights;
        WheelLeft = wheelLeft;
        WheelRight = wheelRight;
        Info = info;
    }

    /// <summary>The paintable shell; white vertex colours so the body material's colour shows as it is.</summary>
    public Mesh Body { get; }
    public Mesh Glass { get; }
    public Mesh Trim { get; }
    public Mesh HeadLights { get; }
    public Mesh TailLights { get; }
    /// <summary>Wheel meshes centred on the hub, axle along X, rim facing outwards (-X on the left).</summary>
    public Mesh WheelLeft { get; }
    public Mesh WheelRight { get; }
    public CarModelInfo Info { get; }

    public IEnumerable<Mesh> All => [Body, Glass, Trim, HeadLights, TailLights, WheelLeft, WheelRight];
}

/// <summary>
/// Builds car models from <see cref="CarModelStyle"/> parameters. Meshes are made once per style and
/// shared; a renderer that changes vertices (damage) must copy its mesh first (<see cref="MeshBuilder.Copy"/>).
/// </summary>
public static class CarModelFactory
{
    public const string RootName = "CarModel";
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    static readonly object Gate = new();
    static readonly Dictionary<CarModelStyle, CarModelMeshes> Cache = new();

    /// <summary>Tinted, glossy glass shared by every car.</summary>
    public static Material GlassMaterial { get; } = new("CarGlass", new Color(0.07f, 0.09f, 0.12f), 0.9f) { Smoothness = 0.95f };

    /// <summary>Bumpers, grille and other unpainted parts; colours come from the vertices.</summary>
    public static Material TrimMaterial { get; } = new("CarTrim", Color.White, 0.1f) { Smoothness = 0.3f };

    public static Material HeadLightMaterial { get; } = new("CarHeadLights", new Color(1f, 0.98f, 0.9f), 0.2f)
    {
        Smoothness = 0.9f,
        Emission = new Color(1f, 0.95f, 0.8f),
    };

    /// <summary>Tail lights glow softly; brake code may raise the emission on its own instance.</summary>
    public static Material TailLightMaterial { get; } = new("CarTailLights", new Color(0.75f, 0.04f, 0.04f), 0.2f)
    {
        Smoothness = 0.9f,
        Emission = new Color(0.6f, 0.02f, 0.02f),
    };

    public static Material WheelMaterial { get; } = new("CarWheel", Color.White, 0.35f) { Smoothness = 0.4f };

    /// <summary>A paint for the body: the colour the paint shop changes, metallic enough to shine.</summary>
    public static Material CreateBodyMaterial(Color color, string name = "CarPaint") =>
        new(name, color, 0.55f) { Smoothness = 0.8f };

    public static CarModelMeshes GetMeshes(CarModelStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        lock (Gate)
        {
            if (!Cache.TryGetValue(style, out var meshes))
            {
                meshes = Create(style);
                Cache[style] = meshes;
            }
            return meshes;
        }
    }

    public static CarModelInfo GetInfo(CarModelStyle style) => GetMeshes(style).Info;

    /// <summary>
    /// A car model: root "CarModel" with children "Body" (drawn with <paramref name="bodyMaterial"/>),
    /// "Glass", "Lights" (holding "HeadLights" and "TailLights"), "Trim" and the four wheels
    /// "WheelFL", "WheelFR", "WheelRL", "WheelRR", each placed at its hub so it can spin about its X axis
    /// and steer about Y.
    /// </summary>
    public static GameObject Build(Runtime runtime, CarModelStyle style, Material bodyMaterial)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(bodyMaterial);
        var meshes = GetMeshes(style);
        var root = runtime.CreateObject(RootName);
        AddRenderer(root.CreateChild("Body"), meshes.Body, bodyMaterial);
        AddRenderer(root.CreateChild("Glass"), meshes.Glass, GlassMaterial, castShadows: false);
        var lights = root.CreateChild("Lights");
        AddRenderer(lights.CreateChild("HeadLights"), meshes.HeadLights, HeadLightMaterial, castShadows: false);
        AddRenderer(lights.CreateChild("TailLights"), meshes.TailLights, TailLightMaterial, castShadows: false);
        AddRenderer(root.CreateChild("Trim"), meshes.Trim, TrimMaterial);
        for (int i = 0; i < 4; i++)
        {
            var wheel = root.CreateChild(WheelNames[i]);
            wheel.Transform.LocalPosition = meshes.Info.WheelPositions[i];
            AddRenderer(wheel, i % 2 == 0 ? meshes.WheelLeft : meshes.WheelRight, WheelMaterial);
        }
        return root;
    }

    /// <summary>A template that builds this car model with its own paint material per copy.</summary>
    public static Template CreateTemplate(string name, CarModelStyle style, Color? paint = null) =>
        new(name, rt => Build(rt, style, CreateBodyMaterial(paint ?? style.FactoryColor)));

    static void AddRenderer(GameObject go, Mesh mesh, Material material, bool castShadows = true) =>
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = castShadows;
        });

    static CarModelMeshes Create(CarModelStyle style)
    {
        var g = CarGeometry.Build(style);
        string n = style.Name;
        var body = g.Body.ToMesh($"{n} Body");
        var glass = g.Glass.ToMesh($"{n} Glass");
        var trim = g.Trim.ToMesh($"{n} Trim");
        var head = g.HeadLights.ToMesh($"{n} HeadLights");
        var tail = g.TailLights.ToMesh($"{n} TailLights");
        var wl = g.WheelLeft.ToMesh($"{n} WheelL");
        var wr = g.WheelRight.ToMesh($"{n} WheelR");

        var min = Vector3.Min(body.BoundsMin, trim.BoundsMin);
        var max = Vector3.Max(body.BoundsMax, trim.BoundsMax);
        if (glass.VertexCount > 0) max = Vector3.Max(max, glass.BoundsMax);
        // The collision box stands clear of the ground so the wheels' contact does the driving.
        float bottom = MathF.Max(min.Y, style.GroundClearance) + 0.05f;
        var colliderMin = new Vector3(min.X, bottom, min.Z);
        var colliderMax = new Vector3(max.X, max.Y, max.Z);
        int tris = body.TriangleCount + glass.TriangleCount + trim.TriangleCount + head.TriangleCount + tail.TriangleCount
                   + 2 * (wl.TriangleCount + wr.TriangleCount);
        var info = new CarModelInfo(n, style.BodyStyle, g.WheelCentres.ToArray(), style.WheelRadius, style.WheelWidth,
            min, max, (colliderMin + colliderMax) / 2f, colliderMax - colliderMin,
            g.HeadlightPoints.ToArray(), g.TailLightPoints.ToArray(), g.DriverEye, tris);
        return new CarModelMeshes(body, glass, trim, head, tail, wl, wr, info);
    }
}
