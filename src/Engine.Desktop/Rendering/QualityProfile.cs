namespace Racing.Engine.Desktop;

/// <summary>What each quality level (0..5) changes in the picture.</summary>
public readonly record struct QualityProfile(
    int ShadowMapSize,
    float ShadowRadius,
    float RenderScale,
    int MaxLights,
    float CullDistanceScale,
    int ShadowKernel = 0,
    bool SmoothEdges = false,
    bool LampHighlights = true)
{
    public bool Shadows => ShadowMapSize > 0;

    public static QualityProfile For(int level) => Math.Clamp(level, 0, 5) switch
    {
        // Software GL pays per triangle and per lamp per pixel: lower levels draw less far and light with fewer lamps.
        // The lowest level lights cars with lamps but leaves out the lamps' highlights on them.
        0 => new(0, 0, 1f, 4, 0.7f, LampHighlights: false),
        1 => new(0, 0, 1f, 6, 0.85f),
        2 => new(0, 0, 1f, 8, 1f),
        // Shadow filtering is paid per pixel: 2x2 texels on High, 3x3 above. Edge smoothing is one more pass
        // over the picture, and software GL must finish the whole 3D picture before it: waiting for it and copying
        // the picture alone add about a quarter to a Very Low frame, the filter as much again, and 2x or 4x
        // multisampling more than that. Ultra only.
        3 => new(1024, 55, 1f, 8, 1f, ShadowKernel: 1),
        4 => new(1024, 70, 1f, 10, 1.1f, ShadowKernel: 2),
        // Ultra: a larger shadow map over more ground.
        _ => new(2048, 90, 1f, 12, 1.25f, ShadowKernel: 2, SmoothEdges: true),
    };
}
