using System.Numerics;

namespace Racing.Engine.Rendering;

/// <summary>What is to be drawn this frame: the enabled cameras, lights and renderers, plus the scene's look.</summary>
public sealed class RenderRegistry
{
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<MeshRenderer> _renderers = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public RenderSettings Settings { get; set; } = new();

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    /// <summary>The main camera: the enabled camera on an object tagged "MainCamera", else the first one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.GameObject.Tag == "MainCamera") return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }
}

/// <summary>The scene's sky, ambient light, fog and time of day.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(0.30f, 0.55f, 0.90f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color Ambient { get; set; } = new(0.45f, 0.50f, 0.58f);
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Fog starts here and is full at the camera's far plane.</summary>
    public float FogStart { get; set; } = 120f;
    public bool Fog { get; set; } = true;

    /// <summary>Night look: dark sky, lamps and headlights matter.</summary>
    public bool Night { get; set; }

    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 1f;

    public static RenderSettings Day() => new();

    public static RenderSettings NightTime() => new()
    {
        SkyTop = new(0.01f, 0.02f, 0.06f),
        SkyHorizon = new(0.05f, 0.07f, 0.15f),
        Ambient = new(0.10f, 0.12f, 0.20f),
        FogColor = new(0.03f, 0.04f, 0.09f),
        SunColor = new(0.45f, 0.55f, 0.85f),
        SunIntensity = 0.18f,
        Night = true,
    };
}
