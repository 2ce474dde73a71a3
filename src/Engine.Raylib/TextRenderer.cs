using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws text with the bundled fonts, taking each glyph from the first font (in the order given) that has it,
/// so Latin and Vietnamese come from the Latin font and Chinese from the CJK font. Baselines of the fonts are
/// aligned to the first font's. Atlases are built per size bucket (exact up to 32 pixels, then every 2, then every
/// 8) for the code points drawn so far, rebuilt when new ones appear, and drawn scaled to the size asked for; at most
/// <see cref="MaxAtlases"/> are kept, the least recently used going first, so texts whose size changes every frame
/// (best fit, scale tweens) cannot fill the graphics memory. Without any usable font file it falls back to the native built-in font (ASCII only),
/// with a logged warning. Coordinates here are the native 2D ones: pixels from the top left, +Y down.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const float LineSpacing = 1.2f;

    /// <summary>Glyph atlases kept at once.</summary>
    public const int MaxAtlases = 24;

    private readonly List<FontFace> m_Faces = new();
    private readonly Dictionary<int, GlyphAtlas> m_Atlases = new();
    private readonly Dictionary<int, long> m_LastUse = new();
    private long m_Uses;
    private readonly Dictionary<int, int> m_FaceOf = new();

    public TextRenderer(IEnumerable<string> fontPaths, EngineLog log)
    {
        foreach (var path in fontPaths)
        {
            try
            {
                var face = new FontFace(Path.GetFileName(path), File.ReadAllBytes(path));
                if (face.Info.Valid) m_Faces.Add(face);
                else log.Warning($"Font \"{path}\" has no usable character map; it is skipped");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Font \"{path}\" could not be read ({e.Message}); it is skipped");
            }
        }
        if (m_Faces.Count == 0) log.Warning("No font could be loaded; text falls back to the built-in ASCII font");
    }

    public IReadOnlyList<FontFace> Faces => m_Faces;

    /// <summary>Index of the face that draws <paramref name="codepoint"/>, or -1 when none has it.</summary>
    public int FaceOf(int codepoint)
    {
        if (m_FaceOf.TryGetValue(codepoint, out int face)) return face;
        face = -1;
        for (int i = 0; i < m_Faces.Count; i++)
        {
            if (!m_Faces[i].Info.HasGlyph(codepoint)) continue;
            face = i;
            break;
        }
        m_FaceOf[codepoint] = face;
        return face;
    }

    /// <summary>The atlas size that draws <paramref name="size"/>.</summary>
    public static int BucketOf(int size) =>
        size <= 32 ? size : size <= 64 ? (size + 1) / 2 * 2 : Math.Min(256, (size + 7) / 8 * 8);

    /// <summary>Atlases held now, for diagnostics.</summary>
    public int AtlasCount => m_Atlases.Count;

    private GlyphAtlas AtlasFor(string text, int size)
    {
        int bucket = BucketOf(size);
        if (!m_Atlases.TryGetValue(bucket, out var atlas))
        {
            if (m_Atlases.Count >= MaxAtlases) EvictOldest();
            atlas = new GlyphAtlas(m_Faces, bucket);
            m_Atlases[bucket] = atlas;
        }
        m_LastUse[bucket] = ++m_Uses;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32) continue;
            int face = FaceOf(cp);
            if (face < 0)
            {
                cp = '?';
                face = FaceOf(cp);
            }
            if (face >= 0) atlas.Request(face, cp);
        }
        if (atlas.Stale) atlas.Rebuild();
        return atlas;
    }

    private void EvictOldest()
    {
        int oldest = -1;
        long when = long.MaxValue;
        foreach (var (bucket, used) in m_LastUse)
        {
            if (used >= when) continue;
            when = used;
            oldest = bucket;
        }
        if (oldest < 0) return;
        m_Atlases[oldest].Dispose();
        m_Atlases.Remove(oldest);
        m_LastUse.Remove(oldest);
    }

    private static string Normalise(string text) =>
        text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);

    public static float LineHeight(int size) => MathF.Round(size * LineSpacing);

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 Measure(string text, int size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        text = Normalise(text);
        if (m_Faces.Count == 0)
        {
            var m = Raylib_cs.Raylib.MeasureTextEx(Raylib_cs.Raylib.GetFontDefault(), text, size, size / 10f);
            return new Vector2(m.X, LineHeight(size) * CountLines(text));
        }
        var atlas = AtlasFor(text, size);
        float widest = 0;
        int start = 0, lines = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, LineWidth(atlas, text.AsSpan(start, end - start), size));
            lines++;
            start = end + 1;
        }
        return new Vector2(widest, LineHeight(size) * lines);
    }

    private static int CountLines(string text)
    {
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        return lines;
    }

    private float LineWidth(GlyphAtlas atlas, ReadOnlySpan<char> line, int size)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes())
            if (TryGlyph(atlas, rune.Value, out var font, out int index, out _))
                width += Advance(atlas, font, index, size);
        return width;
    }

    private static float Advance(GlyphAtlas atlas, Font font, int index, int size) =>
        atlas.Size == size ? GlyphAtlas.Advance(font, index) : GlyphAtlas.Advance(font, index) * size / atlas.Size;

    private bool TryGlyph(GlyphAtlas atlas, int codepoint, out Font font, out int index, out int face)
    {
        face = FaceOf(codepoint);
        if (face < 0)
        {
            codepoint = '?';
            face = FaceOf('?');
        }
        if (face >= 0 && atlas.TryGetGlyph(face, codepoint, out font, out index)) return true;
        font = default;
        index = -1;
        return false;
    }

    /// <summary>
    /// Draws a text block whose top-left corner is at <paramref name="topLeft"/>; each line is placed within the
    /// block's width by <paramref name="alignX"/> (0 left, 0.5 centre, 1 right).
    /// </summary>
    public void Draw(string text, Vector2 topLeft, int size, Raylib_cs.Color tint, float alignX = 0f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        text = Normalise(text);
        if (m_Faces.Count == 0)
        {
            Raylib_cs.Raylib.DrawTextEx(Raylib_cs.Raylib.GetFontDefault(), text, topLeft, size, size / 10f, tint);
            return;
        }
        var atlas = AtlasFor(text, size);
        float blockWidth = alignX > 0 ? Measure(text, size).X : 0;
        float baseline0 = m_Faces[0].Info.BaselineFromTop(size);
        float lineHeight = LineHeight(size);
        float y = topLeft.Y;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start);
            float x = topLeft.X + (blockWidth - (alignX > 0 ? LineWidth(atlas, line, size) : 0)) * alignX;
            foreach (var rune in line.EnumerateRunes())
            {
                if (!TryGlyph(atlas, rune.Value, out var font, out int index, out int face)) continue;
                float shift = face == 0 ? 0 : MathF.Round(baseline0 - m_Faces[face].Info.BaselineFromTop(size));
                Raylib_cs.Raylib.DrawTextCodepoint(font, font.Glyphs[index].Value, new Vector2(MathF.Round(x), y + shift),
                    size, tint);
                x += Advance(atlas, font, index, size);
            }
            y += lineHeight;
            start = end + 1;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in m_Atlases.Values) atlas.Dispose();
        m_Atlases.Clear();
        m_LastUse.Clear();
    }
}
