/*
 * Renders one camera's view of the prepared objects into its part of the current target.
 * RenderCamera sets the viewport, clears, culls and sorts, then either hands over to DrawBare or
 * fixes the frame's uniforms and draws opaque objects, sky and transparent ones in that order. The
 * sorted lists hold indices into _prepared, so they are valid only until that array is filled
 * again. SetFrameUniforms must come before any lit draw or program warm-up, because both build
 * their program keys from _frameKey and _lampSlots. GL state is put back at the end for the
 * drawing that follows.
 */
using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

public sealed unsafe partial class Renderer3D
{
    /// <summary>
    /// Numbers the camera passes; UseProgram compares it with a program's stamp to see whether the
    /// values below have been sent.
    /// </summary>
    long _pass;
    /// <summary>
    /// Key bits common to the whole pass: shadow kernel in the low two bits, then depth compare,
    /// fog and night. RunKey adds the material and lamp bits.
    /// </summary>
    int _frameKey;
    // What every lit program of this camera pass is given: worked out once, set on each program at its first use.
    Vector3 _fViewPos, _fSunToward, _fSunColor, _fAmbientSky, _fAmbientGround, _fSkyTop, _fSkyHorizon, _fFogColor;
    Vector2 _fFogRange;

    void RenderCamera(Runtime runtime, Camera cam, bool first, int tw, int th, RenderSettings settings, QualityProfile quality, ref RenderStats stats)
    {
        var vp = cam.Viewport;
        float vx = Math.Clamp(vp.X, 0, 1), vy = Math.Clamp(vp.Y, 0, 1);
        // Width and height are cut to what is left of the target: X 0.75 with W 0.5 gives a width
        // of 0.25.
        float vw = Math.Clamp(vp.W, 0, 1 - vx), vh = Math.Clamp(vp.H, 0, 1 - vy);
        int px = (int)MathF.Round(vx * tw), pw = (int)MathF.Round(vw * tw);
        int top = (int)MathF.Round(vy * th), ph = (int)MathF.Round(vh * th);
        // An empty rectangle would also make the aspect ratio below divide by zero.
        if (pw <= 0 || ph <= 0) return;
        // The camera's rectangle is measured from the top, GL's from the bottom: with th 1080, top
        // 0 and ph 540, glY is 540.
        int glY = th - top - ph;

        RL.Rlgl.Viewport(px, glY, pw, ph);
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(px, glY, pw, ph);
        // The first camera clears colour even without a sky, since the target may still hold an
        // older picture. The scissor set above keeps the clear inside this camera's rectangle.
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
        // Keeps far beyond near, which the projection needs to have any depth range.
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
            // A cull distance of zero means no limit. Both sides are squared, which spares a
            // square root per object.
            if ((p.CullDistance > 0 && d2 > p.CullDistance * p.CullDistance) || !frustum.Intersects(p.Min, p.Max))
            {
                stats.Culled++;
                continue;
            }
            if (p.Material.Transparent)
            {
                if (transparentCount == _transparent.Length) GrowList(ref _transparent, ref _transparentKeys);
                _transparent[transparentCount] = i;
                // Negated so that the ascending sort gives far to near: squared distances 4 and 9
                // become -4 and -9, and -9 comes first. The box centre is used here, whereas
                // opaque objects go by the nearest point of their box.
                _transparentKeys[transparentCount++] = -Vector3.DistanceSquared(camPos, (p.Min + p.Max) * 0.5f);
            }
            else
            {
                if (opaqueCount == _opaque.Length) GrowList(ref _opaque, ref _opaqueKeys);
                _opaque[opaqueCount] = i;
                _opaqueKeys[opaqueCount++] = d2;
            }
        }
        // Sorts the keys and moves the indices along with them; the count keeps stale entries past
        // the end out of it.
        Array.Sort(_opaqueKeys, _opaque, 0, opaqueCount);
        Array.Sort(_transparentKeys, _transparent, 0, transparentCount);
        stats.Visible += opaqueCount + transparentCount;
        if (Bare)
        {
            DrawBare(viewProj, opaqueCount, transparentCount, settings, ref stats);
            return;
        }

        // Must precede WarmPrograms and DrawLit: it sets the frame key and lamp slots they read,
        // and starts the new pass.
        SetFrameUniforms(runtime, camPos, far, frustum, settings, quality, ref stats);
        BindShadowMap(false);

        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableColorBlend();
        // Warming leaves the shadow map bound, so it is taken off again before the runs that do
        // not read it.
        if (first && WarmPrograms(runtime.Rendering.Renderers, runtime.Quality.Level, runtime.Rendering.Lights.Count > 0)) BindShadowMap(false);
        // Shader and texture bindings may have changed since the last lit draw, so the caches are
        // emptied; uint.MaxValue stands for no known texture, which makes the first material bind
        // its own.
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
            // The transparent objects below are drawn in a single pass, so the filter has to let
            // every run through again.
            _runFilter = RunFilter.All;
        }
        else
        {
            for (int i = 0; i < opaqueCount; i++) DrawLit(ref _prepared[_opaque[i]], viewProj, frustum, ref stats);
        }

        // Drawn after the opaque objects, so the depth test can reject sky pixels they already
        // cover.
        if (cam.ClearToSky) DrawSky(viewProj, camPos, settings);

        if (transparentCount > 0)
        {
            // The sky took the program: bind again.
            _program = null;
            BindShadowMap(true);
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            // Transparent surfaces are still tested against opaque depth but do not write their
            // own, so one does not hide another behind it.
            RL.Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++) DrawLit(ref _prepared[_transparent[i]], viewProj, frustum, ref stats);
            RL.Rlgl.EnableDepthMask();
        }

        // Unbinds and restores state for the 2D drawing that may follow; slot 0 is handled last so
        // that it stays the active one.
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

    /// <summary>
    /// Draws both sorted lists with the plain shader and sends every uniform per object, without
    /// the lit path's caches or pieces. It restores the GL state itself, because RenderCamera
    /// returns straight after it.
    /// </summary>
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
            // One loop covers both lists: with 3 opaque and 2 transparent objects, i = 3 turns
            // blending on and reads _transparent[0]. With no transparent objects this is not
            // reached.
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

    /// <summary>
    /// Items and keys are sorted as pairs, so both arrays grow together; callers test only the
    /// length of the items.
    /// </summary>
    static void GrowList(ref int[] items, ref float[] keys)
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }

    void SetFrameUniforms(Runtime runtime, Vector3 camPos, float far, in Frustum frustum, RenderSettings settings,
        QualityProfile quality, ref RenderStats stats)
    {
        // A new number makes each program's stamp stale, so it fetches the values below at its
        // next use.
        _pass++;
        _fViewPos = camPos;
        // SunDirection is the way the light travels, so it is turned round to point at the sun; a
        // near-zero direction cannot be normalized and counts as a sun overhead.
        _fSunToward = settings.SunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(settings.SunDirection) : Vector3.UnitY;
        _fSunColor = Rgb(settings.SunColor) * settings.SunIntensity;
        var amb = Rgb(settings.Ambient);
        _fAmbientSky = Vector3.Lerp(amb, Rgb(settings.SkyTop), 0.15f) * 1.05f;
        _fAmbientGround = amb * new Vector3(0.55f, 0.5f, 0.45f);
        _fSkyTop = Rgb(settings.SkyTop);
        _fSkyHorizon = Rgb(settings.SkyHorizon);
        _fFogColor = Rgb(settings.FogColor);
        // Fog starts at 95% of the far distance at the latest, so the range keeps some width: far
        // 1000 and start 2000 give 950 to 1000.
        _fFogRange = new Vector2(Math.Clamp(settings.FogStart, 0f, far * 0.95f), far);
        // The kernel is held to 1 or 2, so with shadows active the low two bits are nonzero, which
        // is how RenderCamera, Passes and RunKey recognise a shaded key.
        _frameKey = (_shadowActive ? Math.Clamp(quality.ShadowKernel, 1, 2) | (_shadow.HardwareCompare ? LitPrograms.DepthCompare : 0) : 0) | (settings.Fog ? LitPrograms.Fog : 0)
            | (settings.Night ? LitPrograms.Night : 0);

        _frameLights = PickLights(runtime.Rendering.Lights, camPos, frustum, quality.MaxLights);
        _lampSlots = LitPrograms.Lamps(quality.MaxLights) | (quality.LampHighlights ? 0 : LitPrograms.NoLampGloss);
        // Keeps the largest count of any one camera, not the sum.
        stats.Lights = Math.Max(stats.Lights, _frameLights);
    }
}
