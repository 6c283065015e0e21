using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

public sealed unsafe partial class Renderer3D
{
    SkyLocations _skyLoc;
    RL.Mesh _skyQuad;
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
