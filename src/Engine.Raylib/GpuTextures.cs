using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Raylib;

/// <summary>
/// Device copies of the engine's textures, uploaded on first use and again when a texture's version changes.
/// Copies not used for a while are released, so textures the game dropped do not pile up on the device.
/// Window thread only.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<EngineTexture, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> m_Evict = new();
    private long m_Frame;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    /// <summary>The white 1×1 texture of the native layer, for materials without one.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (m_Entries.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = m_Frame;
            if (entry.Version == texture.Version) return entry.Texture;
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }
        else
        {
            entry = new Entry();
            m_Entries[texture] = entry;
        }
        entry.Texture = Upload(texture);
        entry.Version = texture.Version;
        entry.LastUsed = m_Frame;
        return entry.Texture;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = texture.Format == Rendering.TextureFormat.Rgb24
                    ? PixelFormat.UncompressedR8G8B8
                    : PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
            return gpu;
        }
    }

    /// <summary>Called once a frame: releases copies unused for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        m_Frame++;
        if (m_Frame % 120 != 0) return;
        foreach (var (texture, entry) in m_Entries)
            if (m_Frame - entry.LastUsed > EvictAfterFrames) m_Evict.Add(texture);
        foreach (var texture in m_Evict)
        {
            Raylib_cs.Raylib.UnloadTexture(m_Entries[texture].Texture);
            m_Entries.Remove(texture);
        }
        m_Evict.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in m_Entries.Values) Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        m_Entries.Clear();
    }
}
