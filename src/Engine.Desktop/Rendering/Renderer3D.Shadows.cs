/*
 * Draws the sun's shadow map and binds it for the lit programs. Draw calls RenderShadows at most
 * once per frame, before any camera, and aims the map around the main camera; the other cameras
 * read the same map. Casters come from the prepared list and are dropped when they lie outside the
 * light's box or cannot shade anything in the main view. _shadowActive tells the camera passes
 * whether the map holds this frame's shadows, and BindShadowMap falls back to a default texture
 * when it does not.
 */
using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

public sealed unsafe partial class Renderer3D
{
    /// <summary>
    /// Set by Draw when the map cannot be created; while it is set, Draw does not try again.
    /// </summary>
    bool _shadowsFailed;
    /// <summary>
    /// Draw clears this at the start of each frame's shadow step, so an old map is not used when
    /// shadows are skipped.
    /// </summary>
    bool _shadowActive;

    /// <summary>
    /// Uses the same clip planes and field of view limits as RenderCamera, so casters are judged
    /// against what that camera will show.
    /// </summary>
    static Frustum ViewFrustum(Camera cam, int width, int height)
    {
        var vp = cam.Viewport;
        // Holding both sides to at least one pixel avoids a division by zero for an empty
        // viewport.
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
        // Looking straight up or down leaves no level direction; zero then centres the map on the
        // camera itself.
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        float radius = MathF.Min(quality.ShadowRadius, main.FarClipPlane);
        // Pushes the centre ahead so that more of the map covers what is in view: a radius of 100
        // moves it 55 units. Aim must run before the frustum and matrix are read below.
        _shadow.Aim(camPos + flat * radius * 0.55f, settings.SunDirection, radius);
        var lightFrustum = _shadow.Frustum;
        var lvp = _shadow.LightViewProjection;
        var sunDir = settings.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.SunDirection) : -Vector3.UnitY;
        var sweep = sunDir * radius;

        RL.Rlgl.EnableFramebuffer(_shadow.Framebuffer);
        RL.Rlgl.Viewport(0, 0, _shadow.Size, _shadow.Size);
        // Clearing obeys the scissor rectangle, so a leftover one would keep part of the old map.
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
            // Runs one step past the last piece: there casts stays false, which flushes a run
            // still open at the end.
            for (int k = 0; k <= pieces.Length; k++)
            {
                bool casts = false;
                if (k < pieces.Length)
                {
                    ViewMath.TransformBounds(pieces[k].Min, pieces[k].Max, p.World, out var min, out var max);
                    // The swept box spans the piece and its copy moved by sweep: heights 0 to 2
                    // with a sweep of -50 give -50 to 2.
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
                // Reached by a caster that could not join the run before it; that run has just
                // been drawn, so a new one can start.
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

    void BindShadowMap(bool bind)
    {
        RL.Rlgl.ActiveTextureSlot(1);
        // Slot 1 gets a valid texture even without shadows, and slot 0 is made active again
        // because DrawRun binds material textures without choosing a slot.
        RL.Rlgl.EnableTexture(bind && _shadowActive ? _shadow.DepthTexture : RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.ActiveTextureSlot(0);
    }
}
