using System.Numerics;
using Racing.Engine;

namespace Racing.Game.Vehicles;

/// <summary>
/// What a track scene tells its cars about the road: the centre line (for the rescue and for knowing when a
/// wheel has left the road) and, when the track knows it, what the ground is made of at a point. Cars find
/// it in their scene; without one they drive as on an endless road.
/// </summary>
public sealed class RoadGuide : Component
{
    /// <summary>The road's centre line (scene value).</summary>
    public RoadLine? line;

    /// <summary>The ground at a point off the road's width (scene value, optional): grass beyond the road when absent.</summary>
    public Func<Vector3, GroundSurface>? surfaceAt;

    /// <summary>How far past the road's edge the tarmac and its kerbs still count as road, m.</summary>
    public float edgeAllowance = 0.6f;

    /// <summary>The ground a wheel touching <paramref name="point"/> rolls on, near row <paramref name="row"/> of the line.</summary>
    public GroundSurface SurfaceNear(int row, Vector3 point)
    {
        if (line == null) return GroundSurface.Road;
        if (MathF.Abs(line.Lateral(row, point)) <= line.HalfWidth(row) + edgeAllowance) return GroundSurface.Road;
        return surfaceAt?.Invoke(point) ?? GroundSurface.Grass;
    }
}
