/*
 * Builds the atlas at three sizes from one mixed set of characters and checks that no glyph is
 * lost, leaves the texture or shares pixels with another. It reads the font's native arrays
 * through pointers, and each font is unloaded before the next size is built, even when a check
 * fails.
 */
namespace Engine.Raylib.Tests;

/// <summary>Checks of the glyph atlas; they need the window's graphics device, so the window test runs them.</summary>
internal static class FontAtlasChecks
{
    public static unsafe void EveryGlyphOfAMixedSetGetsItsOwnPlace()
    {
        // Full-width punctuation among CJK glyphs and Latin: glyphs of very different sizes in one atlas.
        var text = "提示：测试（一）！资源检查完成，正在下载更新…【】《》" + string.Concat(Enumerable.Range(0x4E00, 300).Select(c => (char)c));
        // Duplicates must go, because the glyph count is compared with the length of this array.
        int[] codepoints = text.Select(c => (int)c).Concat(Enumerable.Range(32, 95)).Distinct().Order().ToArray();
        byte[] data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", "DroidSansFallbackFull.ttf"));
        foreach (int size in new[] { 12, 18, 56 })
        {
            var font = FontAtlasBuilder.Build(data, size, codepoints);
            try
            {
                Assert.Equal(codepoints.Length, font.GlyphCount);
                var cells = new List<Raylib_cs.Rectangle>();
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    var r = font.Recs[i];
                    // With a padding of 2 and a texture 256 wide, a glyph 10 wide could start
                    // anywhere from 2 to 244.
                    Assert.True(r.X >= FontAtlasBuilder.Padding && r.Y >= FontAtlasBuilder.Padding &&
                                r.X + r.Width + FontAtlasBuilder.Padding <= font.Texture.Width &&
                                r.Y + r.Height + FontAtlasBuilder.Padding <= font.Texture.Height,
                        $"glyph {font.Glyphs[i].Value:X} at size {size} lies outside the atlas");
                    // A glyph without an image may have an empty cell.
                    if (font.Glyphs[i].Image.Width > 0) Assert.True(r.Width > 0 && r.Height > 0);
                    cells.Add(r);
                }
                // No two glyphs share atlas pixels.
                for (int a = 0; a < cells.Count; a++)
                    for (int b = a + 1; b < cells.Count; b++)
                        Assert.False(Overlap(cells[a], cells[b]), $"glyphs {a} and {b} overlap at size {size}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFont(font);
            }
        }
    }

    /// <summary>
    /// Cells that only touch do not overlap: one ending at 10 and one starting at 10 pass.
    /// </summary>
    private static bool Overlap(Raylib_cs.Rectangle a, Raylib_cs.Rectangle b) =>
        a.Width > 0 && b.Width > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
