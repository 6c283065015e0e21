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
    readonly Vector4[] _lightColor = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _lightDir = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _drawPos = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _drawColor = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] _drawDir = new Vector4[ShaderSources.MaxLights];
    int _frameLights;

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
        _skyQuad = MakeSkyQuad();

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

    static RL.Mesh MakeSkyQuad()
    {
        var m = new RL.Mesh(4, 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        v[0] = new(-1, -1, 0);
        v[1] = new(1, -1, 0);
        v[2] = new(1, 1, 0);
        v[3] = new(-1, 1, 0);
        var i = m.IndicesAs<ushort>();
        i[0] = 0; i[1] = 1; i[2] = 2; i[3] = 0; i[4] = 2; i[5] = 3;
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
            DrawVertexArray(p.Mesh);
            stats.ShadowTriangles += p.Mesh.Triangles;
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
        RL.Rlgl.ActiveTextureSlot(1);
        RL.Rlgl.EnableTexture(_shadowActive ? _shadow.DepthTexture : RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.ActiveTextureSlot(0);

        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        _boundMaterial = null;
        _boundTexture = uint.MaxValue;
        _program = null;
        for (int i = 0; i < opaqueCount; i++) DrawLit(ref _prepared[_opaque[i]], viewProj, ref stats);

        if (cam.ClearToSky) DrawSky(viewProj, camPos, settings);

        if (transparentCount > 0)
        {
            // The sky took the program: bind again.
            _program = null;
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++) DrawLit(ref _prepared[_transparent[i]], viewProj, ref stats);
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
            var reach = new Vector3(light.Range);
            if (!frustum.Intersects(pos - reach, pos + reach)) continue;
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
            var c = Rgb(light.Color) * light.Intensity;
            _lightColor[i] = new Vector4(c, light.Kind == LightKind.Spot ? 1f : 0f);
            float cosOuter = MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
            _lightDir[i] = new Vector4(light.Transform.Forward, cosOuter);
            _pickedLights[i] = null;
        }
        return count;
    }

    void DrawLit(ref Prepared p, in Matrix4x4 viewProj, ref RenderStats stats)
    {
        var mat = p.Material;
        int mask = mat.Unlit ? 0 : LightMask(ref p);
        var prog = _lit.Get(_frameKey | LitPrograms.MaterialKey(mat) | (mask != 0 ? LitPrograms.Lamps : 0));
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
        var world = p.World;
        RL.Rlgl.SetUniformMatrix(l.Mvp, Matrix4x4.Transpose(world * viewProj));
        RL.Rlgl.SetUniformMatrix(l.Model, Matrix4x4.Transpose(world));
        // The normal matrix is the inverse transpose; in the library's transposed layout that is the plain inverse.
        RL.Rlgl.SetUniformMatrix(l.Normal, Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Transpose(world));
        DrawVertexArray(p.Mesh);
        stats.Triangles += p.Mesh.Triangles;
        stats.DrawCalls++;
    }

    /// <summary>
    /// The lamps whose reach touches this object, as bits of the frame's lamp list: per-pixel lamp cost is what
    /// software GL feels, and a track chunk is usually lit by two or three of them.
    /// </summary>
    int LightMask(ref Prepared p)
    {
        int mask = 0;
        for (int j = 0; j < _frameLights; j++)
        {
            var lp = _lightPos[j];
            if (ViewMath.DistanceSquaredToBox(new Vector3(lp.X, lp.Y, lp.Z), p.Min, p.Max) < lp.W * lp.W) mask |= 1 << j;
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
            _drawPos[k] = _lightPos[j];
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
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.EnableVertexArray(_skyQuad.VaoId);
        RL.Rlgl.DrawVertexArrayElements(0, 6, null);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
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
        public readonly int InvViewProj, ViewPos, SkyTop, SkyHorizon, FogColor, SunToward, SunColor, FogOn, Night;

        public SkyLocations(RL.Shader s)
        {
            int L(string name) => RL.Raylib.GetShaderLocation(s, name);
            InvViewProj = L("invViewProj"); ViewPos = L("viewPos"); SkyTop = L("skyTop"); SkyHorizon = L("skyHorizon");
            FogColor = L("fogColor"); SunToward = L("sunToward"); SunColor = L("sunColor"); FogOn = L("fogOn"); Night = L("night");
        }
    }
}
