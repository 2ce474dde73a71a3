using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An image with CPU-readable pixels. Rows are stored from the top row down, as in image files; <see cref="GetPixel"/>
/// and <see cref="SetPixel"/> take screen-style coordinates (origin at the lower left), so a point that
/// <see cref="Camera.WorldToScreen"/> gives indexes a texture rendered by that camera directly.
/// Copies of objects share a texture rather than copying it. A renderer that keeps a copy on the graphics device
/// uploads it again when <see cref="Version"/> changes: call <see cref="Apply"/> after changing pixels.
/// Textures are made from raw pixels here, or decoded from PNG bytes by the window layer.
/// </summary>
public sealed class Texture : ISharedAsset
{
    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        Width = width;
        Height = height;
        Format = format;
        int size = width * height * BytesPerPixel;
        if (pixels is not null && pixels.Length != size)
            throw new ArgumentException($"{width}×{height} {format} needs {size} bytes, got {pixels.Length}", nameof(pixels));
        Pixels = pixels ?? new byte[size];
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    public int BytesPerPixel => Format == TextureFormat.Rgb24 ? 3 : 4;

    /// <summary>The pixel bytes, top row first. Writable; call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels { get; }

    /// <summary>Changes each time <see cref="Apply"/> is called.</summary>
    public int Version { get; private set; }

    public void Apply() => Version++;

    private int Offset(int x, int y) => ((Height - 1 - y) * Width + x) * BytesPerPixel;

    /// <summary>The pixel at (x, y), origin at the lower left; coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = Offset(x, y);
        byte a = Format == TextureFormat.Rgba32 ? Pixels[i + 3] : (byte)255;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], a);
    }

    /// <summary>Sets the pixel at (x, y), origin at the lower left; coordinates outside are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = Offset(x, y);
        var (r, g, b, a) = color.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        if (Format == TextureFormat.Rgba32) Pixels[i + 3] = a;
    }

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        int bpp = BytesPerPixel;
        for (int i = 0; i < Pixels.Length; i += bpp)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            if (bpp == 4) Pixels[i + 3] = a;
        }
    }

    /// <summary>A texture of <paramref name="cells"/>×<paramref name="cells"/> squares alternating two colours.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var texture = new Texture(size, size, TextureFormat.Rgba32) { Name = "Checker" };
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return texture;
    }

    public override string ToString() => $"{(Name.Length > 0 ? Name : "Texture")} {Width}×{Height} {Format}";
}
