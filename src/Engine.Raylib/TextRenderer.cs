using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws text with the bundled fonts, taking each glyph from the first font (in the order given) that has it,
/// so Latin and Vietnamese come from the Latin font and Chinese from the CJK font. Baselines of the fonts are
/// aligned to the first font's. Atlases are built per pixel size for the code points drawn so far and rebuilt
/// when new ones appear. Without any usable font file it falls back to the native built-in font (ASCII only),
/// with a logged warning. Coordinates here are the native 2D ones: pixels from the top left, +Y down.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const float LineSpacing = 1.2f;
    private readonly List<FontFace> m_Faces = new();
    private readonly Dictionary<int, GlyphAtlas> m_Atlases = new();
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

    private GlyphAtlas AtlasFor(string text, int size)
    {
        if (!m_Atlases.TryGetValue(size, out var atlas))
        {
            atlas = new GlyphAtlas(m_Faces, size);
            m_Atlases[size] = atlas;
        }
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
            widest = MathF.Max(widest, LineWidth(atlas, text.AsSpan(start, end - start)));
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

    private float LineWidth(GlyphAtlas atlas, ReadOnlySpan<char> line)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes())
            if (TryGlyph(atlas, rune.Value, out var font, out int index, out _))
                width += GlyphAtlas.Advance(font, index);
        return width;
    }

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
            float x = topLeft.X + (blockWidth - (alignX > 0 ? LineWidth(atlas, line) : 0)) * alignX;
            foreach (var rune in line.EnumerateRunes())
            {
                if (!TryGlyph(atlas, rune.Value, out var font, out int index, out int face)) continue;
                float shift = face == 0 ? 0 : MathF.Round(baseline0 - m_Faces[face].Info.BaselineFromTop(size));
                Raylib_cs.Raylib.DrawTextCodepoint(font, font.Glyphs[index].Value, new Vector2(MathF.Round(x), y + shift),
                    size, tint);
                x += GlyphAtlas.Advance(font, index);
            }
            y += lineHeight;
            start = end + 1;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in m_Atlases.Values) atlas.Dispose();
        m_Atlases.Clear();
    }
}
