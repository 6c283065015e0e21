using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>Counts of the last drawn frame.</summary>
public struct RenderStats
{
    public int Triangles;
    public int ShadowTriangles;
    public int DrawCalls;
    public int Visible;
    public int Culled;
    public int Cameras;
    public int Lights;
}

/// <summary>
/// Draws the enabled renderers from the enabled cameras with one lit shader: sun, hemisphere ambient,
/// fog to the far plane, metal highlights, emission, point and spot lamps, and a sun shadow map on the
/// higher quality levels. Meshes and pictures are uploaded once and kept until nothing uses them.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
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

    readonly Light?[] _pickedLights = new Light?[ShaderSources.MaxLights];
    readonly float[] _pickedScores = new float[ShaderSources.MaxLights];
    readonly Vector4[] _lightPos = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _lightReach = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _lightColor = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _lightDir = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _drawPos = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _drawColor = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _drawDir = new Vector4[ShaderSources.MaxLights];
    int _frameLights;
    int _lampSlots;
    long _objectStamp;
    RunFilter _runFilter;
    Matrix4x4 _objectMvp, _objectModel, _objectNormal;

    RL.Shader _depth, _sky, _bare, _edges;
    int _edgesTexel;
    readonly LitPrograms _lit;
    LitProgram? _program;
    long _pass;
    int _frameKey;
    // What every lit program of this camera pass is given: worked out once, set on each program at its first use.
    Vector3 _fViewPos, _fSunToward, _fSunColor, _fAmbientSky, _fAmbientGround, _fSkyTop, _fSkyHorizon, _fFogColor;
    Vector2 _fFogRange;
    int _depthMvp, _bareMvp, _bareNormal, _bareColor, _bareSun;
    SkyLocations _skyLoc;
    RL.Mesh _skyQuad;
    RL.RenderTexture2D _scaled;
    bool _scaledValid;
    bool _shadowsFailed;
    bool _shadowActive;
    long _frame;
    Material? _boundMaterial;
    uint _boundTexture;
    Runtime? _sceneRuntime;
    bool _sceneChanged;
    int _sceneGeneration;
    int _uploadedFor = -1;
    // Software GL compiles a program for the draw state at its first draw (50-130 ms each, once per machine
    // when its cache keeps them): the programs a scene needs are drawn once, with nothing to see, when it starts.
    readonly GpuMeshCache _warmCache = new();
    readonly Mesh _warmMesh = MakeWarmMesh();
    readonly List<int> _warmKeys = new();
    (int Scene, int Level, int FrameKey, int Lamps) _warmedFor = (-1, -1, -1, -1);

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

    RL.Shader LoadShader(string? vs, string fs, string name)
    {
        var s = RL.Raylib.LoadShaderFromMemory(vs, fs);
        if (!RL.Raylib.IsShaderValid(s) || s.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the raylib warnings above.");
        return s;
    }

    // Software GL pays for every triangle the sky is cut into, and its gradient is smooth enough for a coarse grid.
    const int SkyColumns = 8, SkyRows = 6;

    /// <summary>The sky's grid over the whole viewport, in clip space.</summary>
    static RL.Mesh MakeSkyGrid()
    {
        var m = new RL.Mesh((SkyColumns + 1) * (SkyRows + 1), SkyColumns * SkyRows * 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        for (int y = 0; y <= SkyRows; y++)
            for (int x = 0; x <= SkyColumns; x++)
                v[y * (SkyColumns + 1) + x] = new(-1 + 2f * x / SkyColumns, -1 + 2f * y / SkyRows, 0);
        var idx = m.IndicesAs<ushort>();
        int k = 0;
        for (int y = 0; y < SkyRows; y++)
            for (int x = 0; x < SkyColumns; x++)
            {
                int a = y * (SkyColumns + 1) + x, b = a + 1, c = a + SkyColumns + 1, d = c + 1;
                idx[k++] = (ushort)a; idx[k++] = (ushort)b; idx[k++] = (ushort)d;
                idx[k++] = (ushort)a; idx[k++] = (ushort)d; idx[k++] = (ushort)c;
            }
        RL.Raylib.UploadMesh(ref m, false);
        return m;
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

    static Frustum ViewFrustum(Camera cam, int width, int height)
    {
        var vp = cam.Viewport;
        float aspect = MathF.Max(1, vp.W * width) / MathF.Max(1, vp.H * height);
        float near = MathF.Max(cam.NearClipPlane, 0.01f);
        float far = MathF.Max(cam.FarClipPlane, near + 0.1f);
        return Frustum.FromViewProjection(cam.ViewMatrix * ViewMath.PerspectiveGl(Math.Clamp(cam.FieldOfView, 1f, 179f), aspect, near, far));
    }

    void RenderShadows(Camera main, in Frustum view, RenderSettings settings, QualityProfile quality, ref RenderStats stats)
    {
        var camPos = main.Transform.Position;
        var forward = main.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        float radius = MathF.Min(quality.ShadowRadius, main.FarClipPlane);
        _shadow.Aim(camPos + flat * radius * 0.55f, settings.SunDirection, radius);
        var lightFrustum = _shadow.Frustum;
        var lvp = _shadow.LightViewProjection;
        var sunDir = settings.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.SunDirection) : -Vector3.UnitY;
        var sweep = sunDir * radius;

        RL.Rlgl.EnableFramebuffer(_shadow.Framebuffer);
        RL.Rlgl.Viewport(0, 0, _shadow.Size, _shadow.Size);
        RL.Rlgl.DisableScissorTest();
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableColorBlend();
        // Open meshes (a ground sheet, a flat sign) must cast from both sides.
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.EnableShader(_depth.Id);

        for (int i = 0; i < _preparedCount; i++)
        {
            ref var p = ref _prepared[i];
            if (!p.CastShadows || p.Material.Unlit || p.Material.Transparent) continue;
            if (p.CullDistance > 0 && ViewMath.DistanceSquaredToBox(camPos, p.Min, p.Max) > p.CullDistance * p.CullDistance) continue;
            if (!lightFrustum.Intersects(p.Min, p.Max)) continue;
            // A caster whose box, drawn out along the sunlight, never enters the view cannot shade anything seen.
            if (!view.Intersects(Vector3.Min(p.Min, p.Min + sweep), Vector3.Max(p.Max, p.Max + sweep))) continue;
            RL.Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(p.World * lvp));
            RL.Rlgl.EnableVertexArray(p.Mesh.Gpu.VaoId);
            var pieces = p.Mesh.Pieces;
            if (pieces.Length == 0)
            {
                RL.Rlgl.DrawVertexArrayElements(0, p.Mesh.Triangles * 3, null);
                stats.ShadowTriangles += p.Mesh.Triangles;
                continue;
            }
            // Only the pieces inside the light's box that can shade something in view; neighbours in one draw.
            int runFirst = 0, runCount = 0;
            for (int k = 0; k <= pieces.Length; k++)
            {
                bool casts = false;
                if (k < pieces.Length)
                {
                    ViewMath.TransformBounds(pieces[k].Min, pieces[k].Max, p.World, out var min, out var max);
                    casts = lightFrustum.Intersects(min, max) && view.Intersects(Vector3.Min(min, min + sweep), Vector3.Max(max, max + sweep));
                    if (casts && runCount > 0 && pieces[k].FirstIndex == runFirst + runCount)
                    {
                        runCount += pieces[k].IndexCount;
                        continue;
                    }
                }
                if (runCount > 0)
                {
                    RL.Rlgl.DrawVertexArrayElements(runFirst, runCount, null);
                    stats.ShadowTriangles += runCount / 3;
                    runCount = 0;
                }
                if (casts)
                {
                    runFirst = pieces[k].FirstIndex;
                    runCount = pieces[k].IndexCount;
                }
            }
        }

        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableFramebuffer();
        _shadowActive = true;
    }

    // ---- one camera --------------------------------------------------------------------------

    void RenderCamera(Runtime runtime, Camera cam, bool first, int tw, int th, RenderSettings settings, QualityProfile quality, ref RenderStats stats)
    {
        var vp = cam.Viewport;
        float vx = Math.Clamp(vp.X, 0, 1), vy = Math.Clamp(vp.Y, 0, 1);
        float vw = Math.Clamp(vp.W, 0, 1 - vx), vh = Math.Clamp(vp.H, 0, 1 - vy);
        int px = (int)MathF.Round(vx * tw), pw = (int)MathF.Round(vw * tw);
        int top = (int)MathF.Round(vy * th), ph = (int)MathF.Round(vh * th);
        if (pw <= 0 || ph <= 0) return;
        int glY = th - top - ph;

        RL.Rlgl.Viewport(px, glY, pw, ph);
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(px, glY, pw, ph);
        if (cam.ClearToSky || first)
        {
            var bg = cam.BackgroundColor.ToColor32();
            RL.Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            RL.Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: this camera draws over the ones before it.
            RL.Rlgl.ColorMask(false, false, false, false);
            RL.Rlgl.ClearScreenBuffers();
            RL.Rlgl.ColorMask(true, true, true, true);
        }

        float near = MathF.Max(cam.NearClipPlane, 0.01f);
        float far = MathF.Max(cam.FarClipPlane, near + 0.1f);
        var view = cam.ViewMatrix;
        var proj = ViewMath.PerspectiveGl(Math.Clamp(cam.FieldOfView, 1f, 179f), pw / (float)ph, near, far);
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);
        var camPos = cam.Transform.Position;

        // Sort what can be seen: opaque near to far (cheap early depth rejection), transparent far to near.
        int opaqueCount = 0, transparentCount = 0;
        for (int i = 0; i < _preparedCount; i++)
        {
            ref var p = ref _prepared[i];
            float d2 = ViewMath.DistanceSquaredToBox(camPos, p.Min, p.Max);
            if ((p.CullDistance > 0 && d2 > p.CullDistance * p.CullDistance) || !frustum.Intersects(p.Min, p.Max))
            {
                stats.Culled++;
                continue;
            }
            if (p.Material.Transparent)
            {
                if (transparentCount == _transparent.Length) GrowList(ref _transparent, ref _transparentKeys);
                _transparent[transparentCount] = i;
                _transparentKeys[transparentCount++] = -Vector3.DistanceSquared(camPos, (p.Min + p.Max) * 0.5f);
            }
            else
            {
                if (opaqueCount == _opaque.Length) GrowList(ref _opaque, ref _opaqueKeys);
                _opaque[opaqueCount] = i;
                _opaqueKeys[opaqueCount++] = d2;
            }
        }
        Array.Sort(_opaqueKeys, _opaque, 0, opaqueCount);
        Array.Sort(_transparentKeys, _transparent, 0, transparentCount);
        stats.Visible += opaqueCount + transparentCount;
        if (Bare)
        {
            DrawBare(viewProj, opaqueCount, transparentCount, settings, ref stats);
            return;
        }

        SetFrameUniforms(runtime, camPos, far, frustum, settings, quality, ref stats);
        BindShadowMap(false);

        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        if (first && WarmPrograms(runtime.Rendering.Renderers, runtime.Quality.Level, runtime.Rendering.Lights.Count > 0)) BindShadowMap(false);
        _boundMaterial = null;
        _boundTexture = uint.MaxValue;
        _program = null;
        if ((_frameKey & 3) != 0)
        {
            // Software GL makes the first draw that reads the shadow map wait until the map is finished: what
            // lies outside the map goes first, while the map is being drawn, and what it shades after.
            _runFilter = RunFilter.Unshaded;
            for (int i = 0; i < opaqueCount; i++) DrawLit(ref _prepared[_opaque[i]], viewProj, frustum, ref stats);
            BindShadowMap(true);
            _runFilter = RunFilter.Shaded;
            for (int i = 0; i < opaqueCount; i++) DrawLit(ref _prepared[_opaque[i]], viewProj, frustum, ref stats);
            _runFilter = RunFilter.All;
        }
        else
        {
            for (int i = 0; i < opaqueCount; i++) DrawLit(ref _prepared[_opaque[i]], viewProj, frustum, ref stats);
        }

        if (cam.ClearToSky) DrawSky(viewProj, camPos, settings);

        if (transparentCount > 0)
        {
            // The sky took the program: bind again.
            _program = null;
            BindShadowMap(true);
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++) DrawLit(ref _prepared[_transparent[i]], viewProj, frustum, ref stats);
            RL.Rlgl.EnableDepthMask();
        }

        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        RL.Rlgl.ActiveTextureSlot(1);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableScissorTest();
    }

    enum RunFilter { All, Unshaded, Shaded }

    void BindShadowMap(bool bind)
    {
        RL.Rlgl.ActiveTextureSlot(1);
        RL.Rlgl.EnableTexture(bind && _shadowActive ? _shadow.DepthTexture : RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.ActiveTextureSlot(0);
    }

    static Mesh MakeWarmMesh()
    {
        var mesh = new Mesh("WarmUp");
        // One triangle of no area: every stage runs, no pixel is touched.
        mesh.Set([Vector3.Zero, Vector3.Zero, Vector3.Zero], [0, 1, 2]);
        return mesh;
    }

    /// <summary>
    /// Draws every program the scene's materials can take this frame once, when the scene, level or frame
    /// switches change; true when it did (the shadow map is left bound).
    /// </summary>
    bool WarmPrograms(IReadOnlyList<MeshRenderer> renderers, int level, bool lamps)
    {
        var wanted = (_sceneGeneration, level, _frameKey, lamps ? _lampSlots : 0);
        if (wanted == _warmedFor) return false;
        _warmedFor = wanted;
        var warm = _warmCache.Get(_warmMesh, 0);
        if (warm == null) return false;
        BindShadowMap(true);
        int noShadow = _frameKey & ~(3 | LitPrograms.DepthCompare);
        for (int pass = 0; pass < 2; pass++)
        {
            bool transparent = pass == 1;
            _warmKeys.Clear();
            // Every renderer, shown or not: brake lamps and markers switched on later must not stall either.
            for (int i = 0; i < renderers.Count; i++)
            {
                var mat = renderers[i].SharedMaterial ?? _defaultMaterial;
                if (mat.Transparent != transparent) continue;
                int mk = LitPrograms.MaterialKey(mat);
                for (int v = 0; v < 6; v++)
                {
                    int lampKey = v < 2 ? 0 : v < 4 ? wanted.Item4 : wanted.Item4 | LitPrograms.VertexLamps;
                    int key = ((v & 1) == 0 ? _frameKey : noShadow) | mk | (wanted.Item4 != 0 ? lampKey : 0);
                    if (!_warmKeys.Contains(key)) _warmKeys.Add(key);
                }
            }
            // Glows made later (the exhaust flame on the first boost) are unlit, opaque or see-through.
            if (!_warmKeys.Contains(_frameKey | LitPrograms.Unlit)) _warmKeys.Add(_frameKey | LitPrograms.Unlit);
            if (_warmKeys.Count == 0) continue;
            if (transparent)
            {
                RL.Rlgl.EnableColorBlend();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                RL.Rlgl.DisableDepthMask();
            }
            foreach (int key in _warmKeys)
            {
                UseProgram(_lit.Get(key));
                DrawVertexArray(warm);
            }
            if (transparent)
            {
                RL.Rlgl.EnableDepthMask();
                RL.Rlgl.DisableColorBlend();
            }
        }
        _program = null;
        return true;
    }

    void DrawBare(in Matrix4x4 viewProj, int opaqueCount, int transparentCount, RenderSettings settings, ref RenderStats stats)
    {
        RL.Rlgl.EnableShader(_bare.Id);
        var toward = settings.SunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(settings.SunDirection) : Vector3.UnitY;
        SetVec3(_bareSun, toward);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        for (int i = 0; i < opaqueCount + transparentCount; i++)
        {
            if (i == opaqueCount)
            {
                RL.Rlgl.EnableColorBlend();
                RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                RL.Rlgl.DisableDepthMask();
            }
            ref var p = ref _prepared[i < opaqueCount ? _opaque[i] : _transparent[i - opaqueCount]];
            var mat = p.Material;
            var bc = mat.BaseColor.ToVector4();
            RL.Rlgl.SetUniform(_bareColor, &bc, (int)RL.ShaderUniformDataType.Vec4, 1);
            uint tex = mat.Texture != null ? _textures.Get(mat.Texture) : 0;
            RL.Rlgl.EnableTexture(tex != 0 ? tex : RL.Rlgl.GetTextureIdDefault());
            RL.Rlgl.SetUniformMatrix(_bareMvp, Matrix4x4.Transpose(p.World * viewProj));
            RL.Rlgl.SetUniformMatrix(_bareNormal, Matrix4x4.Invert(p.World, out var inv) ? inv : Matrix4x4.Transpose(p.World));
            DrawVertexArray(p.Mesh);
            stats.Triangles += p.Mesh.Triangles;
            stats.DrawCalls++;
        }
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableScissorTest();
    }

    static void GrowList(ref int[] items, ref float[] keys)
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }

    void SetFrameUniforms(Runtime runtime, Vector3 camPos, float far, in Frustum frustum, RenderSettings settings,
        QualityProfile quality, ref RenderStats stats)
    {
        _pass++;
        _fViewPos = camPos;
        _fSunToward = settings.SunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(settings.SunDirection) : Vector3.UnitY;
        _fSunColor = Rgb(settings.SunColor) * settings.SunIntensity;
        var amb = Rgb(settings.Ambient);
        _fAmbientSky = Vector3.Lerp(amb, Rgb(settings.SkyTop), 0.15f) * 1.05f;
        _fAmbientGround = amb * new Vector3(0.55f, 0.5f, 0.45f);
        _fSkyTop = Rgb(settings.SkyTop);
        _fSkyHorizon = Rgb(settings.SkyHorizon);
        _fFogColor = Rgb(settings.FogColor);
        _fFogRange = new Vector2(Math.Clamp(settings.FogStart, 0f, far * 0.95f), far);
        _frameKey = (_shadowActive ? Math.Clamp(quality.ShadowKernel, 1, 2) | (_shadow.HardwareCompare ? LitPrograms.DepthCompare : 0) : 0) | (settings.Fog ? LitPrograms.Fog : 0)
            | (settings.Night ? LitPrograms.Night : 0);

        _frameLights = PickLights(runtime.Rendering.Lights, camPos, frustum, quality.MaxLights);
        _lampSlots = LitPrograms.Lamps(quality.MaxLights) | (quality.LampHighlights ? 0 : LitPrograms.NoLampGloss);
        stats.Lights = Math.Max(stats.Lights, _frameLights);
    }

    /// <summary>Makes the program current, giving it this pass's frame uniforms if it has not had them yet.</summary>
    void UseProgram(LitProgram prog)
    {
        if (ReferenceEquals(prog, _program)) return;
        _program = prog;
        RL.Rlgl.EnableShader(prog.Shader.Id);
        if (prog.PassStamp == _pass) return;
        prog.PassStamp = _pass;
        prog.BoundMaterial = null;
        prog.BoundLightMask = -1;
        var l = prog.Loc;
        SetVec3(l.ViewPos, _fViewPos);
        SetVec3(l.SunToward, _fSunToward);
        SetVec3(l.SunColor, _fSunColor);
        SetVec3(l.AmbientSky, _fAmbientSky);
        SetVec3(l.AmbientGround, _fAmbientGround);
        SetVec3(l.SkyTop, _fSkyTop);
        SetVec3(l.SkyHorizon, _fSkyHorizon);
        SetVec3(l.FogColor, _fFogColor);
        var fogRange = _fFogRange;
        if (l.FogRange >= 0) RL.Rlgl.SetUniform(l.FogRange, &fogRange, (int)RL.ShaderUniformDataType.Vec2, 1);
        if (_shadowActive && l.LightVP >= 0)
        {
            RL.Rlgl.SetUniformMatrix(l.LightVP, Matrix4x4.Transpose(_shadow.LightViewProjection));
            float size = _shadow.Size;
            RL.Rlgl.SetUniform(l.ShadowSize, &size, (int)RL.ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>Keeps the lamps nearest the camera whose reach touches the view; fills the uniform arrays.</summary>
    int PickLights(IReadOnlyList<Light> lights, Vector3 camPos, in Frustum frustum, int max)
    {
        max = Math.Min(max, ShaderSources.MaxLights);
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind == LightKind.Directional || light.Intensity <= 0 || light.Range <= 0 || !light.IsActiveAndEnabled) continue;
            var pos = light.Transform.Position;
            var sphere = Reach(light);
            var reach = new Vector3(sphere.W);
            var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
            if (!frustum.Intersects(centre - reach, centre + reach)) continue;
            float score = Vector3.Distance(camPos, pos) - light.Range * 0.5f;
            if (count == max && score >= _pickedScores[count - 1]) continue;
            int at = count < max ? count++ : count - 1;
            while (at > 0 && _pickedScores[at - 1] > score)
            {
                _pickedScores[at] = _pickedScores[at - 1];
                _pickedLights[at] = _pickedLights[at - 1];
                at--;
            }
            _pickedScores[at] = score;
            _pickedLights[at] = light;
        }
        for (int i = 0; i < count; i++)
        {
            var light = _pickedLights[i]!;
            var pos = light.Transform.Position;
            _lightPos[i] = new Vector4(pos, light.Range);
            _lightReach[i] = Reach(light);
            var c = Rgb(light.Color) * light.Intensity;
            float cosOuter = MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
            // A spot's soft rim runs over the outer 35 % of its cone (in cosine); the shader takes its inverse width.
            _lightColor[i] = new Vector4(c, light.Kind == LightKind.Spot ? 1f / MathF.Max(0.35f * (1f - cosOuter), 1e-4f) : 0f);
            _lightDir[i] = new Vector4(light.Transform.Forward, cosOuter);
            _pickedLights[i] = null;
        }
        return count;
    }

    /// <summary>
    /// The smallest ball holding what a lamp can light: its range round it, or for a spot the ball through
    /// its tip and the rim of its cone's end (a car's beam reaches 48 m but fits a ball of 28).
    /// </summary>
    static Vector4 Reach(Light light) =>
        Reach(light.Kind, light.Transform.Position, light.Transform.Forward, light.Range, light.SpotAngle);

    internal static Vector4 Reach(LightKind kind, Vector3 pos, Vector3 forward, float range, float spotAngle)
    {
        if (kind == LightKind.Spot)
        {
            float cosHalf = MathF.Cos(Math.Clamp(spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
            float along = cosHalf > 0.5f ? range / (2f * cosHalf) : range;
            if (along < range) return new Vector4(pos + forward * along, along);
        }
        return new Vector4(pos, range);
    }

    /// <summary>
    /// Draws one object. A large mesh goes in runs of its pieces: pieces out of view are left out, and each run
    /// takes only the lamps and the shadow lookups its own pieces need.
    /// </summary>
    void DrawLit(ref Prepared p, in Matrix4x4 viewProj, in Frustum frustum, ref RenderStats stats)
    {
        _objectStamp++;
        var world = p.World;
        _objectMvp = Matrix4x4.Transpose(world * viewProj);
        _objectModel = Matrix4x4.Transpose(world);
        // The normal matrix is the inverse transpose; in the library's transposed layout that is the plain inverse.
        _objectNormal = Matrix4x4.Invert(world, out var inv) ? inv : _objectModel;
        var mat = p.Material;
        int materialKey = LitPrograms.MaterialKey(mat);
        var pieces = p.Mesh.Pieces;
        if (pieces.Length == 0)
        {
            int mask = RunKey(mat, materialKey, p.Mesh.Fine, p.Min, p.Max, out int key);
            if (Passes(key)) DrawRun(ref p, key, mask, 0, p.Mesh.Triangles * 3, ref stats);
            return;
        }
        int runKey = 0, runMask = 0, runFirst = 0, runCount = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var piece = ref pieces[i];
            ViewMath.TransformBounds(piece.Min, piece.Max, world, out var min, out var max);
            if (!frustum.Intersects(min, max)) continue;
            int mask = RunKey(mat, materialKey, piece.Fine, min, max, out int key);
            if (!Passes(key)) continue;
            if (runCount > 0 && key == runKey && mask == runMask && piece.FirstIndex == runFirst + runCount)
            {
                runCount += piece.IndexCount;
                continue;
            }
            if (runCount > 0) DrawRun(ref p, runKey, runMask, runFirst, runCount, ref stats);
            runKey = key;
            runMask = mask;
            runFirst = piece.FirstIndex;
            runCount = piece.IndexCount;
        }
        if (runCount > 0) DrawRun(ref p, runKey, runMask, runFirst, runCount, ref stats);
    }

    bool Passes(int key) => _runFilter == RunFilter.All || ((key & 3) != 0) == (_runFilter == RunFilter.Shaded);

    /// <summary>The program key and lamp mask for what lies in this box.</summary>
    int RunKey(Material mat, int materialKey, bool fine, Vector3 min, Vector3 max, out int key)
    {
        int mask = mat.Unlit ? 0 : LightMask(min, max);
        key = _frameKey | materialKey | (mask != 0 ? _lampSlots | (fine ? LitPrograms.VertexLamps : 0) : 0);
        // Outside the shadow map's box every lookup would answer "lit": such runs skip the lookups.
        if ((key & 3) != 0 && !_shadow.Frustum.Intersects(min, max)) key &= ~(3 | LitPrograms.DepthCompare);
        return mask;
    }

    void DrawRun(ref Prepared p, int key, int mask, int firstIndex, int indexCount, ref RenderStats stats)
    {
        var mat = p.Material;
        var prog = _lit.Get(key);
        UseProgram(prog);
        var l = prog.Loc;
        if (!ReferenceEquals(mat, prog.BoundMaterial))
        {
            prog.BoundMaterial = mat;
            var bc = mat.BaseColor.ToVector4();
            RL.Rlgl.SetUniform(l.ColDiffuse, &bc, (int)RL.ShaderUniformDataType.Vec4, 1);
            SetVec3(l.Emission, Rgb(mat.Emission));
            float metallic = Math.Clamp(mat.Metallic, 0f, 1f), smooth = Math.Clamp(mat.Smoothness, 0f, 1f);
            if (l.Metallic >= 0) RL.Rlgl.SetUniform(l.Metallic, &metallic, (int)RL.ShaderUniformDataType.Float, 1);
            if (l.Smoothness >= 0) RL.Rlgl.SetUniform(l.Smoothness, &smooth, (int)RL.ShaderUniformDataType.Float, 1);
            SetInt(l.UseVertexColor, mat.UseVertexColors ? 1 : 0);
        }
        if (!ReferenceEquals(mat, _boundMaterial))
        {
            _boundMaterial = mat;
            uint tex = mat.Texture != null ? _textures.Get(mat.Texture) : 0;
            if (tex == 0) tex = RL.Rlgl.GetTextureIdDefault();
            if (tex != _boundTexture)
            {
                _boundTexture = tex;
                RL.Rlgl.EnableTexture(tex);
            }
        }
        if (mask != 0 && mask != prog.BoundLightMask) BindLights(prog, mask);
        if (prog.ObjectStamp != _objectStamp)
        {
            prog.ObjectStamp = _objectStamp;
            RL.Rlgl.SetUniformMatrix(l.Mvp, _objectMvp);
            RL.Rlgl.SetUniformMatrix(l.Model, _objectModel);
            RL.Rlgl.SetUniformMatrix(l.Normal, _objectNormal);
        }
        RL.Rlgl.EnableVertexArray(p.Mesh.Gpu.VaoId);
        RL.Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
        stats.Triangles += indexCount / 3;
        stats.DrawCalls++;
    }

    /// <summary>
    /// The lamps whose reach touches this box, as bits of the frame's lamp list: per-pixel lamp cost is what
    /// software GL feels.
    /// </summary>
    int LightMask(Vector3 min, Vector3 max)
    {
        int mask = 0;
        for (int j = 0; j < _frameLights; j++)
        {
            var lr = _lightReach[j];
            // The last tenth of a lamp's reach adds under 2 % of its light: a box only that far off goes without it.
            float reach = lr.W * 0.9f;
            if (ViewMath.DistanceSquaredToBox(new Vector3(lr.X, lr.Y, lr.Z), min, max) < reach * reach) mask |= 1 << j;
        }
        return mask;
    }

    void BindLights(LitProgram prog, int mask)
    {
        prog.BoundLightMask = mask;
        int k = 0;
        for (int j = 0; j < _frameLights; j++)
        {
            if ((mask & (1 << j)) == 0) continue;
            var lp = _lightPos[j];
            _drawPos[k] = new Vector4(lp.X, lp.Y, lp.Z, 1f / MathF.Max(lp.W * lp.W, 1e-6f));
            _drawColor[k] = _lightColor[j];
            _drawDir[k] = _lightDir[j];
            k++;
        }
        var l = prog.Loc;
        SetInt(l.LightCount, k);
        fixed (Vector4* pos = _drawPos) RL.Rlgl.SetUniform(l.LightPosRange, pos, (int)RL.ShaderUniformDataType.Vec4, k);
        fixed (Vector4* col = _drawColor) RL.Rlgl.SetUniform(l.LightColorKind, col, (int)RL.ShaderUniformDataType.Vec4, k);
        fixed (Vector4* dir = _drawDir) RL.Rlgl.SetUniform(l.LightDirCone, dir, (int)RL.ShaderUniformDataType.Vec4, k);
    }

    static void DrawVertexArray(GpuMeshCache.Entry mesh)
    {
        RL.Rlgl.EnableVertexArray(mesh.Gpu.VaoId);
        RL.Rlgl.DrawVertexArrayElements(0, mesh.Triangles * 3, null);
    }

    void DrawSky(in Matrix4x4 viewProj, Vector3 camPos, RenderSettings settings)
    {
        var s = _skyLoc;
        RL.Rlgl.EnableShader(_sky.Id);
        Matrix4x4.Invert(viewProj, out var inv);
        RL.Rlgl.SetUniformMatrix(s.InvViewProj, Matrix4x4.Transpose(inv));
        SetVec3(s.ViewPos, camPos);
        SetVec3(s.SkyTop, Rgb(settings.SkyTop));
        SetVec3(s.SkyHorizon, Rgb(settings.SkyHorizon));
        SetVec3(s.FogColor, Rgb(settings.FogColor));
        var toward = settings.SunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(settings.SunDirection) : Vector3.UnitY;
        SetVec3(s.SunToward, toward);
        SetVec3(s.SunColor, Rgb(settings.SunColor) * MathF.Max(settings.SunIntensity, 0.2f));
        SetInt(s.FogOn, settings.Fog ? 1 : 0);
        SetInt(s.Night, settings.Night ? 1 : 0);
        // The sun's halo and the moon's glow fade out within about 6 degrees: only then are they worth working out per pixel.
        SetInt(s.SunInView, SunInView(viewProj, toward) ? 1 : 0);
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.EnableVertexArray(_skyQuad.VaoId);
        RL.Rlgl.DrawVertexArrayElements(0, SkyColumns * SkyRows * 6, null);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    /// <summary>Whether the sun's halo (it fades out within about 6 degrees) can reach into the picture.</summary>
    static bool SunInView(in Matrix4x4 viewProj, Vector3 toward)
    {
        var clip = Vector4.Transform(new Vector4(toward, 0), viewProj);
        if (clip.W <= 0) return false;
        // The view turns without scaling, so a column's length is the projection's scale on that axis; the
        // margin is twice the halo's tangent, for the stretch towards the picture's edges.
        float mx = 0.21f * new Vector3(viewProj.M11, viewProj.M21, viewProj.M31).Length();
        float my = 0.21f * new Vector3(viewProj.M12, viewProj.M22, viewProj.M32).Length();
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return x > -1 - mx && x < 1 + mx && y > -1 - my && y < 1 + my;
    }

    void EnsureScaledTarget(int w, int h)
    {
        if (_scaledValid && _scaled.Texture.Width == w && _scaled.Texture.Height == h) return;
        if (_scaledValid) RL.Raylib.UnloadRenderTexture(_scaled);
        _scaled = RL.Raylib.LoadRenderTexture(w, h);
        RL.Raylib.SetTextureFilter(_scaled.Texture, RL.TextureFilter.Bilinear);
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

    readonly struct SkyLocations
    {
        public readonly int InvViewProj, ViewPos, SkyTop, SkyHorizon, FogColor, SunToward, SunColor, FogOn, Night, SunInView;

        public SkyLocations(RL.Shader s)
        {
            int L(string name) => RL.Raylib.GetShaderLocation(s, name);
            InvViewProj = L("invViewProj"); ViewPos = L("viewPos"); SkyTop = L("skyTop"); SkyHorizon = L("skyHorizon");
            FogColor = L("fogColor"); SunToward = L("sunToward"); SunColor = L("sunColor"); FogOn = L("fogOn"); Night = L("night"); SunInView = L("sunInView");
        }
    }
}
