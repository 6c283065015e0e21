using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.Game.Garage;

/// <summary>
/// Frames the car line-up for whatever window it is shown in: the camera backs off until every car fits,
/// and each car's name tag stands over it on the screen.
/// </summary>
public sealed class CarLineupView : Component
{
    /// <summary>The cars shown (scene value).</summary>
    public List<Transform> cars = new();

    /// <summary>One name tag per car, in the same order, on <see cref="canvas"/> (scene value).</summary>
    public List<UiRect> tags = new();

    public Canvas? canvas;

    /// <summary>The camera looks down on the line-up from this angle, degrees.</summary>
    public float pitch = 30f;

    /// <summary>Room left round the cars, as a share of the picture.</summary>
    public float margin = 0.12f;

    /// <summary>How far above a car's base its tag stands, m.</summary>
    public float tagHeight = 1.9f;

    Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null || cars.Count == 0) return;
        var screen = Runtime.Input.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
        Frame(aspect);
        if (canvas == null) return;
        var view = _camera.ViewMatrix;
        var projection = _camera.ProjectionMatrix(aspect);
        float scale = MathF.Max(1e-3f, canvas.ScaleFactor);
        for (int i = 0; i < cars.Count && i < tags.Count; i++)
        {
            var world = cars[i].Position + Vector3.UnitY * tagHeight;
            var clip = Vector4.Transform(Vector4.Transform(new Vector4(world, 1f), view), projection);
            if (clip.W <= 1e-4f) continue;
            float x = (clip.X / clip.W * 0.5f + 0.5f) * screen.X;
            float y = (0.5f - clip.Y / clip.W * 0.5f) * screen.Y;
            tags[i].Offset = new Vector2(x, y) / scale;
        }
    }

    /// <summary>Puts the camera where every car fits the picture, looking down on the middle of the line-up.</summary>
    void Frame(float aspect)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in cars)
        {
            min = Vector3.Min(min, c.Position);
            max = Vector3.Max(max, c.Position);
        }
        // A car reaches about 2.5 m from its middle, and stands 1.5 m tall.
        min -= new Vector3(2.5f, 0f, 2.5f);
        max += new Vector3(2.5f, 1.5f, 2.5f);
        var centre = (min + max) / 2f;
        float halfV = MathF.Tan(_camera!.FieldOfView * MathUtil.Deg2Rad / 2f) * (1f - margin);
        float halfH = halfV * aspect;
        float a = pitch * MathUtil.Deg2Rad;
        // Half the width and half the depth as seen from the camera's pitch.
        float halfWidth = (max.X - min.X) / 2f;
        float halfDepth = ((max.Z - min.Z) * MathF.Sin(a) + (max.Y - min.Y) * MathF.Cos(a)) / 2f;
        float distance = MathF.Max(halfWidth / halfH, halfDepth / halfV) + (max.Z - min.Z) * MathF.Cos(a) / 2f;
        var back = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
        Transform.Position = centre + back * distance;
        Transform.LookAt(centre);
    }
}
