using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Draws the enabled renderers from the enabled cameras with one lit shader: sun, hemisphere ambient,
/// fog to the far plane, metal highlights, emission, point and spot lamps, and a sun shadow map on the
/// higher quality levels. Meshes and pictures are uploaded once and kept until nothing uses them.
/// </summary>
public sealed unsafe partial class Renderer3D : IDisposable
{
    const long SweepEveryFrames = 300;
    const long UnusedFrames = 600;

    struct Prepared
    {
        public Matrix4x4 World;
        public Vector3 Min, Max;
        public GpuMeshCache.Entry Mesh;
        public Material Material;
        public float CullDistance;
        public bool CastShadows;
    }

    readonly Log _log;
    readonly GpuTextureCache _textures;
    readonly GpuMeshCache _meshes = new();
    readonly ShadowMap _shadow = new();
    readonly Material _defaultMaterial = new("Default", new Color(0.7f, 0.7f, 0.7f));
    readonly List<Camera> _cameras = new();

    Prepared[] _prepared = new Prepared[256];
    int _preparedCount;
    int[] _opaque = new int[256];
    float[] _opaqueKeys = new float[256];
    int[] _transparent = new int[64];
    float[] _transparentKeys = new float[64];

    RL.Shader _depth, _sky, _bare, _edges;
    int _edgesTexel;
    readonly LitPrograms _lit;
    int _depthMvp, _bareMvp, _bareNormal, _bareColor, _bareSun;
    RL.RenderTexture2D _scaled;
    bool _scaledValid;
    long _frame;
    Runtime? _sceneRuntime;
    bool _sceneChanged;
    int _sceneGeneration;
    int _uploadedFor = -1;

    public Renderer3D(Log log, GpuTextureCache textures)
    {
        _log = log;
        _textures = textures;
        _lit = new LitPrograms(log);
        _depth = LoadShader(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "depth");
        _sky = LoadShader(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        _bare = LoadShader(ShaderSources.BareVertex, ShaderSources.BareFragment, "bare");
        _edges = LoadShader(null, ShaderSources.EdgeSmoothFragment, "edge smoothing");
        _edgesTexel = RL.Raylib.GetShaderLocation(_edges, "texel");
        _bareMvp = RL.Raylib.GetShaderLocation(_bare, "mvp");
        _bareNormal = RL.Raylib.GetShaderLocation(_bare, "matNormal");
        _bareColor = RL.Raylib.GetShaderLocation(_bare, "colDiffuse");
        _bareSun = RL.Raylib.GetShaderLocation(_bare, "sunToward");
        _depthMvp = RL.Raylib.GetShaderLocation(_depth, "mvp");
        _skyLoc = new SkyLocations(_sky);
        _skyQuad = MakeSkyGrid();

        // The variants every frame of a day race uses, so the first frames do not stall on compiling.
        _lit.Get(LitPrograms.Fog);
        _lit.Get(LitPrograms.Fog | LitPrograms.Gloss);
        _lit.Get(LitPrograms.Fog | LitPrograms.Gloss | LitPrograms.Metal);
        _lit.Get(LitPrograms.Unlit | LitPrograms.Fog);
        RL.Rlgl.DisableShader();
    }

    /// <summary>Counts of the last frame drawn.</summary>
    public RenderStats Stats { get; private set; }

    public int UploadedMeshes => _meshes.Count;

    /// <summary>
    /// Draws what the quality level would show with the plainest shader and nothing else (no shadows, sky,
    /// lamps, fog or scaling): the floor that benchmarks measure the real picture against.
    /// </summary>
    public bool Bare { get; set; }

    static RL.Shader LoadShader(string? vs, string fs, string name)
    {
        var s = RL.Raylib.LoadShaderFromMemory(vs, fs);
        if (!RL.Raylib.IsShaderValid(s) || s.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the raylib warnings above.");
        return s;
    }

    /// <summary>Watches the runtime's scene loads, so meshes and pictures of a replaced scene are freed.</summary>
    public void Attach(Runtime runtime)
    {
        if (_sceneRuntime == runtime) return;
        _sceneRuntime = runtime;
        runtime.Scenes.SceneLoaded += _ =>
        {
            _sceneChanged = true;
            _sceneGeneration++;
            _textures.SceneChanged();
        };
    }

    /// <summary>Draws every camera into the current target of the given size (render pixels).</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        _frame++;
        var stats = new RenderStats();
        var settings = runtime.Rendering.Settings;
        int level = runtime.Quality.Level;
        var quality = QualityProfile.For(level);

        CollectCameras(runtime.Rendering.Cameras);
        stats.Cameras = _cameras.Count;
        if (_cameras.Count == 0 || width <= 0 || height <= 0)
        {
            RL.Raylib.ClearBackground(RL.Color.Black);
            Stats = stats;
            Housekeeping(runtime);
            return;
        }

        RL.Rlgl.DrawRenderBatchActive();
        if (_uploadedFor != _sceneGeneration) UploadAll(runtime.Rendering.Renderers);
        Prepare(runtime.Rendering.Renderers, level, quality);

        var main = runtime.Rendering.MainCamera ?? _cameras[0];
        _shadowActive = false;
        if (quality.Shadows && !Bare && !_shadowsFailed && settings.SunIntensity >= 0.3f)
        {
            if (_shadow.Ensure(quality.ShadowMapSize, _log)) RenderShadows(main, ViewFrustum(main, width, height), settings, quality, ref stats);
            else _shadowsFailed = true;
        }

        // Scaled or smoothed, the picture is drawn into a texture first and then onto the screen.
        bool smooth = !Bare && quality.SmoothEdges;
        bool scaled = !Bare && (MathF.Abs(quality.RenderScale - 1f) > 0.01f || smooth);
        int tw = width, th = height;
        if (scaled)
        {
            float scale = Bare ? 1f : quality.RenderScale;
            tw = Math.Max(1, (int)(width * scale));
            th = Math.Max(1, (int)(height * scale));
            EnsureScaledTarget(tw, th);
            RL.Raylib.BeginTextureMode(_scaled);
        }

        for (int i = 0; i < _cameras.Count; i++) RenderCamera(runtime, _cameras[i], i == 0, tw, th, settings, quality, ref stats);

        if (scaled)
        {
            RL.Raylib.EndTextureMode();
            if (smooth)
            {
                RL.Raylib.BeginShaderMode(_edges);
                var texel = new Vector2(1f / tw, 1f / th);
                RL.Raylib.SetShaderValue(_edges, _edgesTexel, texel, RL.ShaderUniformDataType.Vec2);
            }
            RL.Raylib.DrawTexturePro(_scaled.Texture, new RL.Rectangle(0, 0, tw, -th), new RL.Rectangle(0, 0, width, height),
                Vector2.Zero, 0, RL.Color.White);
            if (smooth) RL.Raylib.EndShaderMode();
        }
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        Stats = stats;
        Housekeeping(runtime);
    }

    void Housekeeping(Runtime runtime)
    {
        if (_sceneChanged)
        {
            _sceneChanged = false;
            _meshes.Sweep(runtime.Rendering.Renderers, _frame, 1);
        }
        else if (_frame % SweepEveryFrames == 0)
        {
            _meshes.Sweep(runtime.Rendering.Renderers, _frame, UnusedFrames);
        }
    }

    /// <summary>
    /// Uploads every renderer's mesh when a scene starts, shown or not and at any level: a mesh first seen in the
    /// middle of a race would stall that frame and allocate its upload's scratch there.
    /// </summary>
    void UploadAll(IReadOnlyList<MeshRenderer> renderers)
    {
        _uploadedFor = _sceneGeneration;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh is { } mesh) _meshes.Get(mesh, _frame);
    }

    void CollectCameras(IReadOnlyList<Camera> cameras)
    {
        _cameras.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps cameras of equal depth in the order they were enabled.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
            _cameras.Insert(at, c);
        }
    }

    void Prepare(IReadOnlyList<MeshRenderer> renderers, int level, QualityProfile quality)
    {
        _preparedCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.MinQualityLevel > level) continue;
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var entry = _meshes.Get(mesh, _frame);
            if (entry == null) continue;
            if (_preparedCount == _prepared.Length) Array.Resize(ref _prepared, _prepared.Length * 2);
            ref var p = ref _prepared[_preparedCount++];
            p.World = r.Transform.LocalToWorld;
            ViewMath.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, p.World, out p.Min, out p.Max);
            p.Mesh = entry;
            p.Material = r.SharedMaterial ?? _defaultMaterial;
            p.CullDistance = r.CullDistance > 0 ? r.CullDistance * quality.CullDistanceScale : 0f;
            p.CastShadows = r.CastShadows;
        }
    }

    // ---- shadows -----------------------------------------------------------------------------

    void EnsureScaledTarget(int w, int h)
    {
        if (_scaledValid && _scaled.Texture.Width == w && _scaled.Texture.Height == h) return;
        if (_scaledValid) RL.Raylib.UnloadRenderTexture(_scaled);
        _scaled = RL.Raylib.LoadRenderTexture(w, h);
        RL.Raylib.SetTextureFilter(_scaled.Texture, RL.TextureFilter.Bilinear);
        // Taps past the border read the border, not the other side of the picture.
        RL.Raylib.SetTextureWrap(_scaled.Texture, RL.TextureWrap.Clamp);
        _scaledValid = true;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec3, 1);
    }

    static void SetInt(int loc, int v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Int, 1);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _warmCache.Dispose();
        _shadow.Dispose();
        if (_scaledValid) RL.Raylib.UnloadRenderTexture(_scaled);
        _scaledValid = false;
        RL.Raylib.UnloadMesh(_skyQuad);
        _lit.Dispose();
        RL.Raylib.UnloadShader(_depth);
        RL.Raylib.UnloadShader(_sky);
        RL.Raylib.UnloadShader(_bare);
        RL.Raylib.UnloadShader(_edges);
    }
}
