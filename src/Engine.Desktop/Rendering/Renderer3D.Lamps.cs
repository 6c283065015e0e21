using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

public sealed unsafe partial class Renderer3D
{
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
}
