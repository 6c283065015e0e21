using System.Numerics;
using RL = Raylib_cs;

namespace Racing.Engine.Desktop;

/// <summary>A depth texture seen from the sun, covering a square of ground around the camera's view.</summary>
sealed class ShadowMap : IDisposable
{
    const float DepthRange = 500f;

    public uint Framebuffer { get; private set; }
    public uint DepthTexture { get; private set; }
    public int Size { get; private set; }
    public bool Valid => Framebuffer != 0;

    /// <summary>Whether the map compares depth in the driver (sample it with a shadow sampler).</summary>
    public bool HardwareCompare { get; private set; }
    public Matrix4x4 LightViewProjection { get; private set; }
    public Frustum Frustum { get; private set; }

    /// <summary>Makes (or remakes) the map at this size; false when the driver refuses it.</summary>
    public bool Ensure(int size, Log log)
    {
        if (Valid && Size == size) return true;
        Release();
        uint fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint tex = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo))
        {
            log.Warning($"Shadow map of {size} px could not be made; drawing without shadows.");
            // Unloading a framebuffer also deletes its depth attachment.
            RL.Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        RL.Rlgl.DisableFramebuffer();
        Framebuffer = fbo;
        DepthTexture = tex;
        HardwareCompare = DepthCompare.Enable(tex);
        Size = size;
        return true;
    }

    /// <summary>Aims the light's box at a point, snapped to whole texels so shadows do not crawl as the camera moves.</summary>
    public void Aim(Vector3 focus, Vector3 sunDirection, float radius)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var axes = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var local = Vector3.Transform(focus, axes);
        float texel = 2 * radius / Size;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        Matrix4x4.Invert(axes, out var inverse);
        var snapped = Vector3.Transform(local, inverse);
        var eye = snapped - dir * (DepthRange * 0.5f);
        var view = Matrix4x4.CreateLookAt(eye, snapped, up);
        var proj = ViewMath.OrthoGl(-radius, radius, -radius, radius, 0.5f, DepthRange);
        LightViewProjection = view * proj;
        Frustum = Frustum.FromViewProjection(LightViewProjection);
    }

    void Release()
    {
        // Unloading a framebuffer also deletes its depth attachment.
        if (Framebuffer != 0) RL.Rlgl.UnloadFramebuffer(Framebuffer);
        Framebuffer = 0;
        DepthTexture = 0;
        Size = 0;
    }

    public void Dispose() => Release();
}
