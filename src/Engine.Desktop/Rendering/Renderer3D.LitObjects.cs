/*
 * Draws prepared objects with the lit shader variants, cutting a large mesh into runs of pieces
 * that need the same program key and lamp mask. DrawLit works out the object's matrices, asks
 * RunKey for each visible piece's key, and hands every finished run to DrawRun, which picks the
 * program and issues the draw. UseProgram and DrawRun skip state that is already set, so the
 * cached fields and the stamps on each program must match what GL really holds. SetFrameUniforms
 * has to run before any of this in a camera pass, and code that switches shader behind
 * UseProgram's back must set _program to null.
 */
using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

public sealed unsafe partial class Renderer3D
{
    LitProgram? _program;
    Material? _boundMaterial;
    uint _boundTexture;
    /// <summary>
    /// Goes up once per DrawLit call; a program whose own stamp differs still holds another
    /// object's matrices.
    /// </summary>
    long _objectStamp;
    RunFilter _runFilter;
    Matrix4x4 _objectMvp, _objectModel, _objectNormal;

    /// <summary>Makes the program current, giving it this pass's frame uniforms if it has not had them yet.</summary>
    void UseProgram(LitProgram prog)
    {
        if (ReferenceEquals(prog, _program)) return;
        _program = prog;
        RL.Rlgl.EnableShader(prog.Shader.Id);
        // Uniform values stay with a GL program when another is made current, so a program used
        // again within the same pass needs only the switch above.
        if (prog.PassStamp == _pass) return;
        prog.PassStamp = _pass;
        // Forgetting the material and lamps makes DrawRun send them again: the lamps are picked
        // anew for each camera, so an equal mask from an earlier pass may mean different ones.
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
            // A mesh without pieces is one run over its whole index range, judged by the object's
            // world box; the caller has already culled that box.
            int mask = RunKey(mat, materialKey, p.Mesh.Fine, p.Min, p.Max, out int key);
            if (Passes(key)) DrawRun(ref p, key, mask, 0, p.Mesh.Triangles * 3, ref stats);
            return;
        }
        // An open run is held back until a piece cannot join it; a runCount of zero means none is
        // open.
        int runKey = 0, runMask = 0, runFirst = 0, runCount = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var piece = ref pieces[i];
            ViewMath.TransformBounds(piece.Min, piece.Max, world, out var min, out var max);
            if (!frustum.Intersects(min, max)) continue;
            int mask = RunKey(mat, materialKey, piece.Fine, min, max, out int key);
            if (!Passes(key)) continue;
            // Equal key and mask are not enough: the indices must also follow on. With pieces at 0
            // (300 indices), 300 (150) and 600 (90), the first two become one draw of 450, and the
            // third starts its own because 450 is not 600.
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
        // The loop draws a run only when a later piece breaks it, so the last one is still open
        // here.
        if (runCount > 0) DrawRun(ref p, runKey, runMask, runFirst, runCount, ref stats);
    }

    /// <summary>
    /// The low two bits of a key hold the shadow kernel, and zero means no shadow lookups. Unshaded
    /// takes only keys with zero there and Shaded only the rest, so the two passes together draw
    /// each run once.
    /// </summary>
    bool Passes(int key) => _runFilter == RunFilter.All || ((key & 3) != 0) == (_runFilter == RunFilter.Shaded);

    /// <summary>The program key and lamp mask for what lies in this box.</summary>
    int RunKey(Material mat, int materialKey, bool fine, Vector3 min, Vector3 max, out int key)
    {
        // Unlit materials take no lamps, and a zero mask also leaves the lamp bits out of the key,
        // so runs that no lamp reaches share the cheaper program.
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
        // Material uniforms are remembered per program, while the texture below is context state
        // shared by all programs and is remembered on the renderer.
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
            // Without a texture, raylib's default white one is bound, so the previous material's
            // picture does not linger.
            if (tex == 0) tex = RL.Rlgl.GetTextureIdDefault();
            if (tex != _boundTexture)
            {
                _boundTexture = tex;
                RL.Rlgl.EnableTexture(tex);
            }
        }
        // A zero mask needs no binding, since RunKey then chose a program without lamp bits.
        if (mask != 0 && mask != prog.BoundLightMask) BindLights(prog, mask);
        // Several runs of one object through the same program send its matrices once; a run that
        // needs another program sends them to that one too.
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

    static void DrawVertexArray(GpuMeshCache.Entry mesh)
    {
        RL.Rlgl.EnableVertexArray(mesh.Gpu.VaoId);
        RL.Rlgl.DrawVertexArrayElements(0, mesh.Triangles * 3, null);
    }
}
