using Raylib_cs;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>A depth-only render target that the first directional light draws its shadow casters into.</summary>
public sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        Depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }
    public uint Framebuffer { get; }
    public uint Depth { get; }
    public bool IsValid { get; }

    private static nint _copyImage = -1;

    /// <summary>Whether the driver copies one depth texture into another (ARB_copy_image), so a kept map can seed each frame's.</summary>
    public static bool CanCopy
    {
        get
        {
            if (_copyImage == -1) _copyImage = GlExtras.Has("GL_ARB_copy_image") ? GlExtras.Proc("glCopyImageSubData") : 0;
            return _copyImage != 0;
        }
    }

    /// <summary>Copies <paramref name="from"/>'s depth into <paramref name="to"/> (the same size); call only where <see cref="CanCopy"/>.</summary>
    public static void CopyDepth(ShadowMap from, ShadowMap to) => CopyDepth(from, to, 0, 0, from.Size, from.Size);

    /// <summary>Copies a rectangle of texels (from the lower left) of <paramref name="from"/>'s depth into the same place in <paramref name="to"/>.</summary>
    public static unsafe void CopyDepth(ShadowMap from, ShadowMap to, int x, int y, int width, int height)
    {
        const uint texture2D = 0x0DE1;
        var copy = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)_copyImage;
        copy(from.Depth, texture2D, 0, x, y, 0, to.Depth, texture2D, 0, x, y, 0, width, height, 1);
    }

    public void Dispose()
    {
        // Raylib deletes the attached depth texture with the framebuffer.
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
