/*
 * Lays out the cars of CarModelStyles.All on one floor under a camera and a shadow-casting sun,
 * and gives each a name plate on a shared canvas. Build makes every object once, then hands the
 * car transforms, the plates' rects and the canvas to the CarLineupView on the camera object. A
 * car and its plate are matched only by index, so both lists must be filled in the same order.
 */
using System.Numerics;
using Racing.Content.Cars;
using Racing.Content.Models;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Core;
using Racing.Game.Garage;

namespace Racing.Content.Scenes;

/// <summary>
/// All fifteen cars in a showroom, in rows of five with their names over them, framed to fit the window;
/// reachable with --scene CarLineup.
/// </summary>
public static class CarLineup
{
    public const float Spacing = 4.2f;
    public const float RowSpacing = 7f;
    public const int Columns = 5;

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

        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.FarClipPlane = 200f;

        var sun = runtime.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.CastShadows = true;

        // Three rows of five, the back rows raised a little less than they are set back.
        float width = (Columns - 1) * Spacing;
        // Integer division rounded up, so a part-filled last row still counts: 15 cars give 19 / 5
        // = 3 rows, 16 would give 20 / 5 = 4.
        int rows = (styles.Count + Columns - 1) / Columns;
        var floor = runtime.CreateObject("Floor");
        // The middle of the grid, as the first car stands at the origin and rows run towards
        // negative z: with 15 cars, (8.4, 0, -7).
        floor.Transform.Position = new Vector3(width * 0.5f, 0, -(rows - 1) * RowSpacing * 0.5f);
        floor.AddComponent<MeshRenderer>(r =>
        {
            var mb = new MeshBuilder();
            // Sunk by half its thickness, so the top face lies at height 0, where the cars are
            // placed. The extra 40 leaves 20 of floor beyond the grid on each side.
            mb.AddBox(new Vector3(0, -0.05f, 0), new Vector3(width + 40f, 0.1f, rows * RowSpacing + 40f), new Color32(74, 80, 92));
            r.Mesh = mb.ToMesh("LineupFloor");
            r.SharedMaterial = new Material("LineupFloor", Color.White, 0.2f);
        });

        var canvasObject = runtime.CreateObject("LineupNames");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();
        var cars = new List<Transform>();
        var tags = new List<UiRect>();
        for (int i = 0; i < styles.Count; i++)
        {
            var car = CarModelFactory.Build(runtime, styles[i], CarModelFactory.CreateBodyMaterial(styles[i].FactoryColor, $"LineupPaint{i}"));
            car.Name = $"Car{i}";
            int row = i / Columns, column = i % Columns;
            // Car 7, for example, is row 1, column 2, and stands at (8.4, 0, -7).
            car.Transform.Position = new Vector3(column * Spacing, 0, -row * RowSpacing);
            // a three-quarter front view: noses turned towards the camera
            car.Transform.Rotation = MathUtil.FromEulerDegrees(0, 145f, 0);
            cars.Add(car.Transform);

            var tag = canvasObject.CreateChild($"Name{i}");
            var rect = tag.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(200, 52));
            rect.Pivot = new Vector2(0.5f, 1f); // the tag's foot stands on the point over the car
            var plate = tag.AddComponent<Image>();
            plate.Color = new Color(0.05f, 0.07f, 0.1f, 0.72f);
            plate.CornerRadius = 16f;
            plate.RaycastTarget = false;
            var label = tag.CreateChild("Text");
            label.AddComponent<UiRect>().Stretch();
            var text = label.AddComponent<Text>();
            // The key ends in the car's index in the styles, so the catalogue's name keys must
            // keep the order of CarModelStyles.All or cars get each other's names.
            text.Content = Helper.GetString(CarCatalogue.NameKeyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            text.FontSize = 32f;
            text.Color = Color.White;
            text.Wrap = false;
            text.BestFit = true;
            tags.Add(rect);
        }
        // Comes after the loop, when both lists hold an entry for every car.
        cam.AddComponent<CarLineupView>(v =>
        {
            v.cars = cars;
            v.tags = tags;
            v.canvas = canvas;
        });
    }
}
