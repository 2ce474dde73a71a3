using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The glyph atlases of one pixel size: one native font per face, each built for the code points that face has
/// been asked to draw. New code points mark the atlas stale; it is rebuilt, all faces at once, before the next
/// text of that size is drawn. Owned by <see cref="TextRenderer"/>, on the window's thread.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly IReadOnlyList<FontFace> m_Faces;
    private readonly HashSet<int>[] m_Codepoints;
    private readonly Font[] m_Fonts;
    private readonly Dictionary<int, int>[] m_GlyphIndex;
    private readonly bool[] m_Loaded;

    public GlyphAtlas(IReadOnlyList<FontFace> faces, int size)
    {
        m_Faces = faces;
        Size = size;
        m_Codepoints = new HashSet<int>[faces.Count];
        m_Fonts = new Font[faces.Count];
        m_GlyphIndex = new Dictionary<int, int>[faces.Count];
        m_Loaded = new bool[faces.Count];
        for (int i = 0; i < faces.Count; i++)
        {
            m_Codepoints[i] = new HashSet<int>();
            m_GlyphIndex[i] = new Dictionary<int, int>();
        }
        // Printable ASCII up front in the first face, so ordinary Latin text never causes a rebuild.
        if (faces.Count > 0)
            for (int c = 32; c < 127; c++) m_Codepoints[0].Add(c);
        Stale = true;
    }

    public int Size { get; }

    public bool Stale { get; private set; }

    /// <summary>How many times the atlas has been built, for diagnostics.</summary>
    public int Builds { get; private set; }

    /// <summary>Asks for <paramref name="codepoint"/> in face <paramref name="face"/>.</summary>
    public void Request(int face, int codepoint)
    {
        if (m_Codepoints[face].Add(codepoint)) Stale = true;
    }

    public bool Has(int face, int codepoint) => m_Codepoints[face].Contains(codepoint);

    public void Rebuild()
    {
        Unload();
        for (int i = 0; i < m_Faces.Count; i++)
        {
            if (m_Codepoints[i].Count == 0) continue;
            var codepoints = m_Codepoints[i].ToArray();
            Array.Sort(codepoints);
            var face = m_Faces[i];
            var font = FontAtlasBuilder.Build(face.Data, Size, codepoints);
            if (font.GlyphCount == 0 || font.Texture.Id == 0) continue;
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            m_Fonts[i] = font;
            m_Loaded[i] = true;
            for (int g = 0; g < font.GlyphCount; g++) m_GlyphIndex[i][font.Glyphs[g].Value] = g;
        }
        Stale = false;
        Builds++;
    }

    /// <summary>The native font of a face and the glyph's index in it; false when the face has no atlas entry.</summary>
    public bool TryGetGlyph(int face, int codepoint, out Font font, out int index)
    {
        font = m_Fonts[face];
        if (m_Loaded[face] && m_GlyphIndex[face].TryGetValue(codepoint, out index)) return true;
        index = -1;
        return false;
    }

    /// <summary>Horizontal advance of a glyph in pixels.</summary>
    public static float Advance(Font font, int index)
    {
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    private void Unload()
    {
        for (int i = 0; i < m_Fonts.Length; i++)
        {
            if (m_Loaded[i]) Raylib_cs.Raylib.UnloadFont(m_Fonts[i]);
            m_Loaded[i] = false;
            m_Fonts[i] = default;
            m_GlyphIndex[i].Clear();
        }
    }

    public void Dispose() => Unload();
}
