using System.Numerics;
using Racing.Engine.Rendering;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

public sealed unsafe partial class Renderer3D
{
    // Software GL compiles a program for the draw state at its first draw (50-130 ms each, once per machine
    // when its cache keeps them): the programs a scene needs are drawn once, with nothing to see, when it starts.
    readonly GpuMeshCache _warmCache = new();
    readonly Mesh _warmMesh = MakeWarmMesh();
    readonly List<int> _warmKeys = new();
    (int Scene, int Level, int FrameKey, int Lamps) _warmedFor = (-1, -1, -1, -1);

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
}
