using Racing.Engine.Rendering;

namespace Racing.Content.Tracks;

/// <summary>The surfaces tracks are drawn with. Colours mostly live in the vertices; these tint and shine.</summary>
public static class TrackLooks
{
    public static SurfaceLook Road { get; } = new("Road", Color.White, 0f, 0.25f);
    /// <summary>Road paint: lines that catch the lamps, faintly bright at night so the road reads in the dark.</summary>
    public static SurfaceLook Markings { get; } = new("Markings", Color.White, 0f, 0.3f)
    {
        NightEmission = new Color(0.22f, 0.22f, 0.2f),
        CastShadows = false,
    };
    public static SurfaceLook Kerb { get; } = new("Kerb", Color.White, 0f, 0.35f);
    public static SurfaceLook Barrier { get; } = new("Barrier", Color.White, 0.3f, 0.45f);
    public static SurfaceLook Bridge { get; } = new("Bridge", Color.White, 0f, 0.2f);
    public static SurfaceLook Tunnel { get; } = new("Tunnel", Color.White, 0f, 0.1f);
    public static SurfaceLook Terrain { get; } = new("Terrain", Color.White, 0f, 0.05f) { CastShadows = false };
    public static SurfaceLook Water { get; } = new("Water", new Color(0.16f, 0.36f, 0.52f), 0.6f, 0.92f) { CastShadows = false };
    public static SurfaceLook Scenery { get; } = new("Scenery", Color.White, 0f, 0.15f);

    /// <summary>Lamp heads: plain by day, glowing at night.</summary>
    public static SurfaceLook LampHeads { get; } = new("LampHeads", new Color(0.95f, 0.92f, 0.8f), 0f, 0.6f)
    {
        NightEmission = new Color(1f, 0.86f, 0.6f),
        CastShadows = false,
    };
}
