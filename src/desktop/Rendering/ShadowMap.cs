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

    public void Dispose()
    {
        // Raylib deletes the attached depth texture with the framebuffer.
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
