/*
 * Fills a Runtime with a fixed 3D scene for looking at and timing the renderer. Build sets the
 * lighting and main camera first, then places ground, road, lamps, scenery and material samples,
 * and hands over to BuildCar and BuildHud. The mirror camera and the widget showcase come last and
 * only on request. Nearly all visible objects go through Add, which shares meshes and materials
 * between them. Layout and road noise come from generators with fixed seeds, so repeated builds
 * match. After that the nested components do the moving: Spinner runs in each scene, Breather and
 * SpriteCycler only with the showcase.
 */
using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;

namespace Racing.App.Benchmarks;

/// <summary>
/// The renderer's own test scene: a road through bumpy ground with lamps, trees, buildings, spheres of
/// varied shine, a spinning metal ring and a parked car (about 25 000 triangles), a race-style HUD in
/// Chinese, and on request a panel of every kind of widget for checking the UI by eye.
/// </summary>
public static partial class RenderTestScene
{
    public const string Name = "RenderTest";

    /// <summary>
    /// Keeps the choices in a closure and builds nothing until the returned action is called with a
    /// Runtime.
    /// </summary>
    public static Action<Runtime> Builder(bool night, bool showcase, bool mirror = false) => runtime => Build(runtime, night, showcase, mirror);

    /// <summary>
    /// Adds to whatever the runtime already holds and clears nothing first. Only the render
    /// settings are replaced.
    /// </summary>
    public static void Build(Runtime runtime, bool night, bool showcase, bool mirror = false)
    {
        var settings = night ? RenderSettings.NightTime() : RenderSettings.Day();
        settings.FogStart = 70;
        // A low sun ahead: long shadows towards the camera and the sun disc in view.
        settings.SunDirection = Vector3.Normalize(night ? new Vector3(-0.5f, -0.45f, 0.74f) : new Vector3(0.3f, -0.25f, 0.92f));
        runtime.Rendering.Settings = settings;
        // The fixed seed repeats the layout, but only while the order of draws stays the same.
        // Each tree takes three draws and each building four, so one extra draw moves everything
        // placed after it.
        var rng = new Random(7);

        var camObj = runtime.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        // The camera looks towards negative z, from 30 to -12, against the sunlight, whose
        // direction has a positive z.
        camObj.Transform.Position = new Vector3(-3, 6.5f, 30);
        camObj.Transform.LookAt(new Vector3(2, 1.5f, -12));
        camObj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60;
            c.FarClipPlane = 260;
            c.NearClipPlane = 0.3f;
        });

        // Ground and road in 60 m pieces, as a track comes in chunks (each culled, and lit only by lamps near it).
        var groundMat = new Material("Ground", Color.White) { Smoothness = 0.15f };
        var roadMat = new Material("Road", Color.White) { Smoothness = 0.3f, Texture = MakeRoadTexture() };
        // Four steps of 60 cover -120 to 120 on both axes. With cz = 3, ground and road both run
        // from z 60 to 120, so their edges meet.
        for (int cz = 0; cz < 4; cz++)
        {
            for (int cx = 0; cx < 4; cx++)
            {
                var chunk = TestMeshes.Ground($"Ground{cx}{cz}", -120 + cx * 60, -120 + cz * 60, 60, 12, (x, z) =>
                {
                    if (MathF.Abs(x) < 8) return new Color32(70, 72, 78);
                    // The product of sine and cosine lies between -1 and 1, so n stays within 0
                    // and 1 and green between 125 and 165, inside a byte.
                    float n = MathF.Sin(x * 0.31f) * MathF.Cos(z * 0.27f) * 0.5f + 0.5f;
                    return new Color32((byte)(70 + 30 * n), (byte)(125 + 40 * n), (byte)(60 + 15 * n));
                });
                // The mesh is already built at its place in the world, so the object itself stays
                // at the origin.
                Add(runtime, $"Ground{cx}{cz}", chunk, groundMat, Vector3.Zero, castShadows: false);
            }
            Add(runtime, $"Road{cz}", TestMeshes.Road($"Road{cz}", -120 + cz * 60, -60 + cz * 60, 12), roadMat, Vector3.Zero, castShadows: false);
        }

        // Lamps along both sides of the road.
        var pole = TestMeshes.Cylinder("Pole", 0.15f, 0.1f, 6, 10, new Color32(90, 95, 105));
        var head = TestMeshes.Sphere("LampHead", 0.45f, 10, 6);
        var poleMat = new Material("Pole", Color.White, metallic: 0.6f);
        var headMat = new Material("LampHead", new Color(1f, 0.95f, 0.8f)) { Emission = night ? new Color(1f, 0.85f, 0.55f) : Color.Black };
        for (int i = 0; i < 8; i++)
        {
            // Even lamps stand on the left and odd ones on the right, 16 m further along each
            // time, from z = 20 to z = -92.
            float side = (i & 1) == 0 ? -9.5f : 9.5f;
            float z = 20 - i * 16;
            var lamp = Add(runtime, $"Lamp{i}", pole, poleMat, new Vector3(side, 0, z));
            // The position is relative to the pole, so 6.2 puts the bulb just above the pole's 6 m
            // top. The light sits on the bulb and follows it.
            var bulb = Add(runtime, $"Bulb{i}", head, headMat, new Vector3(0, 6.2f, 0), parent: lamp.Transform, castShadows: false);
            bulb.AddComponent<Light>(l =>
            {
                l.Kind = LightKind.Point;
                l.Color = new Color(1f, 0.82f, 0.55f);
                l.Intensity = night ? 2.6f : 0f; // off by day
                l.Range = 20;
            });
        }

        // Trees and buildings off the road.
        var trunk = TestMeshes.Cylinder("Trunk", 0.35f, 0.25f, 2.5f, 8, new Color32(110, 80, 50));
        var crown = TestMeshes.Cylinder("Crown", 2.0f, 0f, 5f, 12, new Color32(45, 110, 55));
        var plain = new Material("Plain", Color.White);
        for (int i = 0; i < 40; i++)
        {
            float side = rng.Next(2) == 0 ? -1 : 1;
            // Trees keep 14 to 54 m from the centre line, clear of the 8 m asphalt half-width, and
            // spread from z = 30 to -160.
            var at = new Vector3(side * (14 + (float)rng.NextDouble() * 40), 0, 30 - (float)rng.NextDouble() * 190);
            var tree = Add(runtime, $"Tree{i}", trunk, plain, at);
            tree.GetComponent<MeshRenderer>()!.CullDistance = 150;
            var c = Add(runtime, $"Crown{i}", crown, plain, new Vector3(0, 2.2f, 0), parent: tree.Transform);
            // Trunk and crown are separate renderers, so both need the same distance, or one would
            // vanish before the other.
            c.GetComponent<MeshRenderer>()!.CullDistance = 150;
            c.GetComponent<MeshRenderer>()!.MinQualityLevel = 1;
        }
        var building = TestMeshes.Box("Building", Vector3.One);
        for (int i = 0; i < 24; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var size = new Vector3(8 + rng.Next(10), 10 + rng.Next(30), 8 + rng.Next(10));
            var b = Add(runtime, $"Building{i}", building,
                new Material($"Building{i}", Color.FromHex(i % 3 == 0 ? 0xB8B0A0u : i % 3 == 1 ? 0x8A9BB0u : 0xC9A27Eu)) { Smoothness = 0.2f },
                new Vector3(side * (65 + rng.Next(30)), size.Y / 2, -30 - i * 8));
            // All the buildings share one unit box and get their size from the scale. Their centre
            // is placed at half the height, so a 30 m building sits at y = 15 with its base on the
            // ground.
            b.Transform.LocalScale = size;
            b.GetComponent<MeshRenderer>()!.MinQualityLevel = 2;
        }

        // Spheres from matte to mirror-like metal.
        var sphere = TestMeshes.Sphere("Sphere", 1.2f, 22, 14);
        // Four rows of six: metal rises along a row, and smoothness with it. Ball 8 is row 1,
        // column 2, with metal 0.4 and smoothness 0.35 + 0.24 = 0.59.
        for (int i = 0; i < 24; i++)
        {
            float metal = (i % 6) / 5f;
            var color = Color.FromHex((uint)(i % 4) switch { 0 => 0xD04040u, 1 => 0x3C78D8u, 2 => 0xE6B422u, _ => 0x6AA84Fu });
            var mat = new Material($"Ball{i}", color, metallic: metal) { Smoothness = 0.35f + 0.6f * metal };
            int row = i / 6, col = i % 6;
            Add(runtime, $"Ball{i}", sphere, mat, new Vector3(-16 - col * 3.2f + row * 1.1f, 1.5f, 6 - row * 5.5f));
        }
        var boxMesh = TestMeshes.Box("Crate", new Vector3(1.4f, 1.4f, 1.4f), new Color32(200, 160, 100));
        // Eight columns, two layers, then a new group 6 m further back. Crate 27 is in column 3,
        // upper layer, second group: x = 18.3, y = 2.1, z = -2. The last eight form a lower layer
        // only.
        for (int i = 0; i < 40; i++)
        {
            var crate = Add(runtime, $"Crate{i}", boxMesh, plain, new Vector3(12 + (i % 8) * 2.1f, 0.7f + (i / 8 % 2) * 1.4f, 4 - (i / 16) * 6 - (i % 3)));
            crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
        }

        // A spinning chrome ring and a glass pane.
        var ring = Add(runtime, "Ring", TestMeshes.Torus("Ring", 3f, 0.7f, 48, 20), new Material("Chrome", new Color(0.85f, 0.86f, 0.9f), metallic: 1f) { Smoothness = 0.9f },
            new Vector3(0, 4.5f, -18));
        // Tilts the ring before Spinner starts, since a flat ring turning about its own axis would
        // not appear to move.
        ring.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        ring.AddComponent<Spinner>();
        Add(runtime, "Glass", TestMeshes.Box("Glass", new Vector3(6, 3, 0.2f)), new Material("Glass", new Color(0.6f, 0.8f, 1f, 0.35f)) { Smoothness = 0.9f },
            new Vector3(4, 1.6f, 8), castShadows: false);

        BuildCar(runtime, night);
        BuildHud(runtime);
        if (mirror)
        {
            // A rear-view mirror: a second camera drawn later, into a strip at the top of the picture.
            var m = runtime.CreateObject("Mirror Camera");
            m.Transform.Position = new Vector3(3, 2.2f, 12);
            // Looks towards positive z, the opposite way to the main camera.
            m.Transform.LookAt(new Vector3(-2, 1.2f, 40));
            m.AddComponent<Camera>(c =>
            {
                c.Depth = 1;
                c.FieldOfView = 45;
                c.FarClipPlane = 120;
                // Left edge 0.35 plus width 0.3 leaves 0.35 on the right, so the strip is centred.
                // Change the two together.
                c.Viewport = (0.35f, 0.18f, 0.3f, 0.18f);
            });
        }
        // Has to follow the spheres, because Ball0 is found by its name. Renaming the balls would
        // make the lookup fail here.
        if (showcase)
        {
            // Changing data must reach the GPU: one ball breathes (mesh re-upload), the sprite's colours cycle.
            runtime.Find("Ball0")!.AddComponent<Breather>();
            BuildShowcase(runtime);
        }
    }

    /// <summary>
    /// The body is the root and the other pieces are its children, so their positions are measured
    /// from its centre and turn with it. The nose points to negative z: headlights at -2.3, tail
    /// lights at 2.21.
    /// </summary>
    static void BuildCar(Runtime runtime, bool night)
    {
        var paint = new Material("Paint", new Color(0.75f, 0.08f, 0.06f), metallic: 0.7f) { Smoothness = 0.85f };
        var car = Add(runtime, "Car", TestMeshes.Box("Body", new Vector3(2, 0.7f, 4.4f)), paint, new Vector3(3, 0.75f, 14));
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f);
        Add(runtime, "Cabin", TestMeshes.Box("Cabin", new Vector3(1.7f, 0.6f, 2f)), new Material("Windows", new Color(0.1f, 0.12f, 0.15f), metallic: 0.3f) { Smoothness = 0.95f },
            new Vector3(0, 0.62f, 0.3f), parent: car.Transform);
        var wheel = TestMeshes.Cylinder("Wheel", 0.42f, 0.42f, 0.3f, 14, new Color32(30, 30, 30));
        var rubber = new Material("Rubber", Color.White) { Smoothness = 0.1f };
        for (int i = 0; i < 4; i++)
        {
            // Indices 0 and 1 are on the left, 2 and 3 on the right, with even ones at the rear.
            // The hub is at 0.75 - 0.3 = 0.45 m, so a radius of 0.42 ends just above the ground.
            var w = Add(runtime, $"Wheel{i}", wheel, rubber, new Vector3(i < 2 ? -1.12f : 0.82f, -0.3f, i % 2 == 0 ? 1.4f : -1.4f), parent: car.Transform);
            // The cylinder mesh stands upright, and a quarter turn about z lays its axis along the
            // axle.
            w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        var tail = new Material("Tail", new Color(0.6f, 0, 0)) { Emission = new Color(0.9f, 0.05f, 0.02f) };
        // The body's rear face is at z = 2.2. A centre at 2.21 lets the thin box stick out, so the
        // two surfaces do not coincide.
        Add(runtime, "TailL", TestMeshes.Box("Tail", new Vector3(0.4f, 0.15f, 0.05f)), tail, new Vector3(-0.7f, 0.15f, 2.21f), parent: car.Transform, castShadows: false);
        Add(runtime, "TailR", TestMeshes.Box("Tail", new Vector3(0.4f, 0.15f, 0.05f)), tail, new Vector3(0.7f, 0.15f, 2.21f), parent: car.Transform, castShadows: false);
        for (int i = 0; i < 2; i++)
        {
            var lamp = runtime.CreateObject($"Headlight{i}", car.Transform);
            lamp.Transform.LocalPosition = new Vector3(i == 0 ? -0.7f : 0.7f, 0.1f, -2.3f);
            // Tips the beam down by 0.12 rad. From 0.85 m above the ground its centre meets a flat
            // road about 7 m ahead.
            lamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f);
            lamp.AddComponent<Light>(l =>
            {
                l.Kind = LightKind.Spot;
                l.Color = new Color(0.95f, 0.95f, 1f);
                l.Intensity = night ? 4f : 0f;
                l.Range = 40;
                l.SpotAngle = 40;
            });
        }
    }

    /// <summary>
    /// The position is local: relative to the parent if there is one, otherwise to the world. Mesh
    /// and material are assigned by reference, so editing either later changes each object that
    /// uses it.
    /// </summary>
    static GameObject Add(Runtime runtime, string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool castShadows = true)
    {
        var go = runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.CastShadows = castShadows;
        });
        return go;
    }

    static Texture MakeRoadTexture()
    {
        var t = new Texture("RenderTest/Road", 64, 256) { Repeat = true };
        // A generator of its own, so changes to this texture do not shift the trees and buildings.
        var rng = new Random(3);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Drawn for each texel, even where a line covers it, so moving a line leaves the
                // rest of the noise as it was.
                byte g = (byte)(66 + rng.Next(16));
                var c = new Color32(g, g, (byte)(g + 4));
                if (x is >= 2 and <= 4 or >= 59 and <= 61) c = new Color32(230, 230, 220);
                // Dashes fill 64 of every 128 rows. The 256 rows hold exactly two periods, so the
                // pattern continues without a jump where the texture repeats.
                if (x is >= 31 and <= 32 && y % 128 < 64) c = new Color32(240, 210, 60);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>Moves a mesh's vertices now and then, so the renderer has to upload it again.</summary>
    sealed class Breather : Component
    {
        /// <summary>
        /// The undeformed vertices. Each pose is computed from these and not from the last pose, so
        /// rounding errors cannot build up.
        /// </summary>
        Vector3[] _rest = [];

        protected override void Start() => _rest = GetComponent<MeshRenderer>()!.Mesh!.Positions.ToArray();

        protected override void Update()
        {
            if (Time.FrameCount % 20 != 0) return;
            var renderer = GetComponent<MeshRenderer>()!;
            // Its own copy, so the other balls keep the shared sphere.
            if (renderer.Mesh!.Name != "Breathing")
            {
                // Runs once, as the new name marks the mesh as this ball's own. The triangles are
                // carried over unchanged, and only positions are updated from then on.
                var own = new Mesh("Breathing");
                own.Set(_rest.ToArray(), renderer.Mesh.Indices.Select(i => (int)i).ToArray());
                renderer.Mesh = own;
            }
            // The scale swings between 0.75 and 1.25. Height is divided by it, so at 1.25 the ball
            // is wide and 0.8 as tall, and the divisor never reaches zero.
            float k = 1 + 0.25f * MathF.Sin(Time.FrameCount * 0.05f);
            var p = new Vector3[_rest.Length];
            for (int i = 0; i < p.Length; i++) p[i] = new Vector3(_rest[i].X * k, _rest[i].Y / k, _rest[i].Z * k);
            renderer.Mesh.UpdatePositions(p);
        }
    }

    /// <summary>Cycles a picture's colours, so the renderer has to upload it again.</summary>
    sealed class SpriteCycler : Component
    {
        public Texture? Sprite;

        protected override void Update()
        {
            // Acts on each fifteenth frame. Without a sprite the component does nothing.
            if (Sprite == null || Time.FrameCount % 15 != 0) return;
            var px = Sprite.Pixels!;
            // Moves the three colour channels one place round and leaves the fourth byte, alpha,
            // alone. The disc's (250, 210, 40) becomes (210, 40, 250), then (40, 250, 210), and is
            // back after the third change.
            for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2]) = (px[i + 1], px[i + 2], px[i]);
            // The loop writes straight into the pixel array, so the texture has to be told that
            // its data changed.
            Sprite.MarkChanged();
        }
    }

    /// <summary>Turns the ring so the benchmark has something moving.</summary>
    sealed class Spinner : Component
    {
        /// <summary>
        /// Scales with the frame time, so a turn takes about 7.9 s at any frame rate. The new step
        /// is multiplied on the left, which turns the ring about the upright world axis. On the
        /// right it would turn about the ring's own tilted axis.
        /// </summary>
        protected override void Update() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime * 0.8f) * Transform.Rotation;
    }
}
