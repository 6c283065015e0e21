using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>One compiled variant of the lit shader, with its uniform locations and what was last set on it.</summary>
sealed class LitProgram
{
    public RL.Shader Shader;
    public LitLocations Loc;
    public int Key;
    /// <summary>The camera pass whose frame uniforms the program holds.</summary>
    public long PassStamp = -1;
    public Material? BoundMaterial;
    public int BoundLightMask = -1;
    /// <summary>The object whose matrices the program holds.</summary>
    public long ObjectStamp = -1;
}

/// <summary>
/// The lit shader's variants, compiled on first use: the shadow kernel (0..2), lamps, highlights, metal,
/// fog, unlit, night exposure and the picture are switched at compile time, so a draw pays only for what its material and frame use.
/// </summary>
sealed class LitPrograms : IDisposable
{
    public const int NoLampGloss = 4, Gloss = 8, Metal = 16, Fog = 32, Unlit = 64, Night = 128, DepthCompare = 256, Textured = 512, VertexLamps = 1024;
    const int LampShift = 11;
    const int Count = (ShaderSources.MaxLights + 1) << LampShift;

    /// <summary>The switch for lamps, with the most a draw may take (compiled in, so the lamp loop unrolls).</summary>
    public static int Lamps(int count) => Math.Clamp(count, 0, ShaderSources.MaxLights) << LampShift;

    // Highlights this faint are below one step of an 8-bit colour.
    const float FaintGloss = 0.04f;

    readonly LitProgram?[] _programs = new LitProgram?[Count];
    readonly Log _log;

    public LitPrograms(Log log) => _log = log;

    /// <summary>The switches a material needs, lamps and the frame's shadow and fog aside.</summary>
    public static int MaterialKey(Material m)
    {
        int picture = m.Texture != null ? Textured : 0;
        if (m.Unlit) return Unlit | picture;
        float metallic = Math.Clamp(m.Metallic, 0f, 1f), smooth = Math.Clamp(m.Smoothness, 0f, 1f);
        float glossStrength = 0.12f * smooth + (0.6f + 0.9f * smooth - 0.12f * smooth) * metallic;
        return picture | (glossStrength >= FaintGloss ? Gloss : 0) | (metallic > 0 ? Metal : 0);
    }

    /// <summary>The variant for a key, made now if it is the first time.</summary>
    public LitProgram Get(int key)
    {
        // Unlit surfaces take no light, shadow or highlight.
        if ((key & Unlit) != 0) key &= Unlit | Fog | Night | Textured;
        if (key >= Count) key = (key & ((1 << LampShift) - 1)) | Lamps(ShaderSources.MaxLights);
        if ((key & 3) == 0) key &= ~DepthCompare;
        // Lamps go to the corners only on surfaces lit there anyway.
        if ((key >> LampShift) == 0 || (key & (Gloss | Metal | Unlit)) != 0) key &= ~VertexLamps;
        if ((key >> LampShift) == 0 || (key & Gloss) == 0) key &= ~NoLampGloss;
        var p = _programs[key];
        if (p != null) return p;
        var defines = ShaderSources.WithSwitches("", key & 3, key >> LampShift, (key & VertexLamps) != 0, (key & NoLampGloss) == 0, (key & Gloss) != 0, (key & Metal) != 0, (key & Fog) != 0,
            (key & Unlit) != 0, (key & Night) != 0,
            (key & DepthCompare) != 0, (key & Textured) != 0);
        var shader = RL.Raylib.LoadShaderFromMemory(defines + ShaderSources.LitVertex, defines + ShaderSources.LitFragment);
        if (!RL.Raylib.IsShaderValid(shader) || shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The lit shader (variant {key}) did not compile; see the raylib warnings above.");
        p = new LitProgram { Shader = shader, Loc = new LitLocations(shader), Key = key };
        RL.Rlgl.EnableShader(shader.Id);
        SetInt(p.Loc.Texture0, 0);
        SetInt(p.Loc.ShadowMap, 1);
        _programs[key] = p;
        return p;
    }

    static unsafe void SetInt(int loc, int v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Int, 1);
    }

    public void Dispose()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_programs[i] is { } p) RL.Raylib.UnloadShader(p.Shader);
            _programs[i] = null;
        }
    }
}

readonly struct LitLocations
{
    public readonly int Mvp, Model, Normal, LightVP, Texture0, ShadowMap, ColDiffuse, Emission, Metallic, Smoothness,
        UseVertexColor, ViewPos, SunToward, SunColor, AmbientSky, AmbientGround, SkyTop, SkyHorizon, FogColor, FogRange,
        ShadowSize, LightCount, LightPosRange, LightColorKind, LightDirCone;

    public LitLocations(RL.Shader s)
    {
        int L(string name) => RL.Raylib.GetShaderLocation(s, name);
        Mvp = L("mvp"); Model = L("matModel"); Normal = L("matNormal"); LightVP = L("lightVP");
        Texture0 = L("texture0"); ShadowMap = L("shadowMap");
        ColDiffuse = L("colDiffuse"); Emission = L("emission"); Metallic = L("metallic"); Smoothness = L("smoothness");
        UseVertexColor = L("useVertexColor");
        ViewPos = L("viewPos"); SunToward = L("sunToward"); SunColor = L("sunColor");
        AmbientSky = L("ambientSky"); AmbientGround = L("ambientGround"); SkyTop = L("skyTop"); SkyHorizon = L("skyHorizon");
        FogColor = L("fogColor"); FogRange = L("fogRange");
        ShadowSize = L("shadowSize");
        LightCount = L("lightCount"); LightPosRange = L("lightPosRange"); LightColorKind = L("lightColorKind"); LightDirCone = L("lightDirCone");
    }
}
