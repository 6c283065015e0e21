namespace Racing.Engine.Rendering;

public enum LightKind { Directional, Point, Spot }

/// <summary>A light at its object: the sun (directional), a lamp (point) or a headlight (spot).</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light in world units.</summary>
    public float Range { get; set; } = 20f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 50f;

    public bool CastShadows { get; set; }

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
