using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The directional light's depth map: a framebuffer with a depth texture only (no colour to fill), resized when
/// the quality level asks for another size. Window thread only.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint m_Framebuffer;
    private uint m_Depth;
    private int m_Refused = -1;

    public int Size { get; private set; }

    public Texture2D Texture => new() { Id = m_Depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>False, with a logged error once, when the device cannot make one (the frame then draws without shadows).</summary>
    public bool Ensure(int size, Diagnostics.EngineLog log)
    {
        if (m_Framebuffer != 0 && Size == size) return true;
        // A size the device refused is not asked for again (nor logged again) every frame.
        if (m_Refused == size) return false;
        Release();
        if (size <= 0) return false;
        m_Framebuffer = Rlgl.LoadFramebuffer();
        m_Depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(m_Framebuffer, m_Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Size = size;
        if (Rlgl.FramebufferComplete(m_Framebuffer)) return true;
        log.Error($"The graphics device refused a {size}×{size} shadow map; drawing without shadows");
        Release();
        m_Refused = size;
        return false;
    }

    /// <summary>Binds the map and clears its depth; shapes drawn until <see cref="End"/> go into it.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(m_Framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    private void Release()
    {
        if (m_Depth != 0) Rlgl.UnloadTexture(m_Depth);
        if (m_Framebuffer != 0) Rlgl.UnloadFramebuffer(m_Framebuffer);
        m_Depth = 0;
        m_Framebuffer = 0;
        Size = 0;
    }

    public void Dispose() => Release();
}
