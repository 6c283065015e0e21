using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>
/// Turns on the driver's own depth comparison for the shadow map, so one filtered fetch does a 2x2
/// percentage-closer filter instead of four fetches and compares in the shader. The library has no call
/// for it, so the one GL entry point is looked up in the system's GL library; without it the shader
/// filters by itself.
/// </summary>
static unsafe class DepthCompare
{
    const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    static bool _looked;

    static bool Load()
    {
        if (_looked) return _texParameteri != null;
        _looked = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
            {
                _texParameteri = (delegate* unmanaged<uint, uint, int, void>)fn;
                return true;
            }
        }
        return false;
    }

    /// <summary>Sets the depth texture up for filtered comparison; false when that cannot be done here.</summary>
    public static bool Enable(uint depthTexture)
    {
        if (!Load()) return false;
        RL.Rlgl.TextureParameters(depthTexture, MinFilter, Linear);
        RL.Rlgl.TextureParameters(depthTexture, MagFilter, Linear);
        RL.Rlgl.EnableTexture(depthTexture);
        _texParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, (int)LessEqual);
        RL.Rlgl.DisableTexture();
        return true;
    }
}
