using System.Numerics;

namespace Racing.Engine.Rendering;

/// <summary>A perspective view from its object, looking along the object's forward (-Z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth; the largest-depth camera is drawn last (on top).</summary>
    public int Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    /// <summary>Clear to the sky (true) or only clear depth, drawing over earlier cameras (false).</summary>
    public bool ClearToSky { get; set; } = true;

    /// <summary>Part of the screen drawn into, 0..1 from the top-left.</summary>
    public (float X, float Y, float W, float H) Viewport { get; set; } = (0, 0, 1, 1);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, aspect, NearClipPlane, FarClipPlane);

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
