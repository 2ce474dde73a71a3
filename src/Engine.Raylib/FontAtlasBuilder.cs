using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Builds a native font for a list of code points with an atlas that always has room: glyphs are rasterised by the
/// native layer, then packed here on shelves into an atlas whose height grows until every glyph fits. (The native
/// layer's own atlas guesses its size from the glyph area and can drop glyphs of mixed sizes, which then draw as
/// stray pixels.) The result is freed with <c>UnloadFont</c> like any native font.
/// </summary>
internal static unsafe class FontAtlasBuilder
{
    /// <summary>Empty pixels around each glyph, so filtering never reads a neighbour.</summary>
    public const int Padding = 4;

    public static Font Build(byte[] fileData, int size, int[] codepoints)
    {
        if (codepoints.Length == 0) return default;
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, fileData.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        int count = codepoints.Length;

        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            ref var image = ref glyphs[i].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            area += (long)(image.Width + 2 * Padding) * (image.Height + 2 * Padding);
            widest = Math.Max(widest, image.Width + 2 * Padding);
        }
        int width = 64;
        while ((long)width * width < area * 13 / 10 || width < widest) width *= 2;

        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            int cellWidth = image.Width + 2 * Padding, cellHeight = image.Height + 2 * Padding;
            if (x + cellWidth > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, image.Width, image.Height);
            x += cellWidth;
            shelf = Math.Max(shelf, cellHeight);
        }
        int height = Math.Max(1, y + shelf);

        // Grey and alpha: white glyphs whose coverage is the alpha, tinted when drawn.
        var pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++) pixels[2 * i] = 255;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null) continue;
            var source = (byte*)image.Data;
            int left = (int)recs[i].X, top = (int)recs[i].Y;
            for (int row = 0; row < image.Height; row++)
                for (int column = 0; column < image.Width; column++)
                    pixels[((top + row) * width + left + column) * 2 + 1] = source[row * image.Width + column];
        }
        var atlas = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
