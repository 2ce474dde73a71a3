using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Raylib;

/// <summary>
/// Textures to and from PNG bytes through the native image code (no window needed). A damaged file gives null.
/// </summary>
public static unsafe class TextureFiles
{
    /// <summary>Decodes PNG bytes into an RGBA texture; null when they are not a readable PNG.</summary>
    public static EngineTexture? FromPng(byte[] png, string name = "")
    {
        if (png.Length < 8) return null;
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new EngineTexture(image.Width, image.Height, TextureFormat.Rgba32) { Name = name };
            new ReadOnlySpan<byte>(image.Data, texture.Pixels.Length).CopyTo(texture.Pixels);
            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Encodes a texture as PNG bytes; null when the encoder fails.</summary>
    public static byte[]? ToPng(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = texture.Format == TextureFormat.Rgb24 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8,
            };
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
                data = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) return null;
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib_cs.Raylib.MemFree(data);
            }
        }
    }
}
