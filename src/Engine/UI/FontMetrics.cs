using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// What laying text out needs from a TrueType/OpenType file without rasterising it: which code points it has a
/// glyph for (the character map, formats 4 and 12), its vertical metrics (ascender and descender), from which the
/// rasteriser's baseline and scale follow, and each glyph's advance (the horizontal metrics). Pixel sizes are those
/// of a rasteriser that scales the font so that ascender minus descender is the size, and truncates advances to
/// whole pixels, so layout here and drawing agree. A damaged file reads as covering nothing.
/// </summary>
public sealed class FontMetrics
{
    private readonly byte[] m_Data;
    private int m_Format4;   // offsets of the chosen subtables in the file, 0 when absent
    private int m_Format12;
    private int m_Hmtx;
    private int m_HMetricCount;

    public FontMetrics(byte[] data)
    {
        m_Data = data;
        try
        {
            Parse();
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            m_Format4 = m_Format12 = 0;
            Valid = false;
        }
    }

    public bool Valid { get; private set; }

    /// <summary>Ascender and descender (negative) in font units, from the horizontal header.</summary>
    public int Ascender { get; private set; }

    public int Descender { get; private set; }

    /// <summary>
    /// Distance from the top of a line to the baseline, for a rasteriser that scales the font so that ascender
    /// minus descender equals <paramref name="pixelHeight"/>.
    /// </summary>
    public float BaselineFromTop(float pixelHeight) =>
        Ascender - Descender > 0 ? pixelHeight * Ascender / (Ascender - Descender) : pixelHeight * 0.8f;

    private ushort U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(offset, 2));

    private short S16(int offset) => BinaryPrimitives.ReadInt16BigEndian(m_Data.AsSpan(offset, 2));

    private uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(m_Data.AsSpan(offset, 4));

    private int FindTable(string tag)
    {
        int count = U16(4);
        uint wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (U32(record) == wanted) return (int)U32(record + 8);
        }
        return 0;
    }

    private void Parse()
    {
        int hhea = FindTable("hhea");
        if (hhea > 0)
        {
            Ascender = S16(hhea + 4);
            Descender = S16(hhea + 6);
            m_HMetricCount = U16(hhea + 34);
        }
        m_Hmtx = FindTable("hmtx");
        int cmap = FindTable("cmap");
        if (cmap == 0) return;
        int subtables = U16(cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(record), encoding = U16(record + 2);
            int offset = cmap + (int)U32(record + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(offset);
            if (format == 4 && m_Format4 == 0) m_Format4 = offset;
            if (format == 12 && m_Format12 == 0) m_Format12 = offset;
        }
        Valid = m_Format4 != 0 || m_Format12 != 0;
    }

    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="pixelHeight"/>, in whole pixels; 0 without a glyph.</summary>
    public float Advance(int codepoint, int pixelHeight)
    {
        int span = Ascender - Descender;
        if (span <= 0 || m_Hmtx == 0 || m_HMetricCount == 0) return 0;
        try
        {
            int glyph = GlyphOf(codepoint);
            if (glyph == 0) return 0;
            int advance = U16(m_Hmtx + Math.Min(glyph, m_HMetricCount - 1) * 4);
            return (int)(advance * ((float)pixelHeight / span));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    private int GlyphOf(int codepoint)
    {
        if (m_Format12 != 0) return Format12Glyph(codepoint);
        if (m_Format4 != 0 && codepoint <= 0xFFFF) return Format4Glyph(codepoint);
        return 0;
    }

    /// <summary>Whether the font has a real glyph (not the missing-glyph box) for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint)
    {
        try
        {
            if (m_Format12 != 0) return Format12Glyph(codepoint) != 0;
            if (m_Format4 != 0 && codepoint <= 0xFFFF) return Format4Glyph(codepoint) != 0;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
        }
        return false;
    }

    private int Format4Glyph(int c)
    {
        int t = m_Format4;
        int segCount = U16(t + 6) / 2;
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < c) lo = mid + 1;
            else hi = mid;
        }
        int start = U16(starts + lo * 2);
        if (c < start || c > U16(ends + lo * 2)) return 0;
        int delta = S16(deltas + lo * 2);
        int rangeOffset = U16(ranges + lo * 2);
        if (rangeOffset == 0) return (c + delta) & 0xFFFF;
        int glyph = U16(ranges + lo * 2 + rangeOffset + (c - start) * 2);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12Glyph(int c)
    {
        int t = m_Format12;
        long groups = U32(t + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
            uint first = U32(g), last = U32(g + 4);
            if (c < first) hi = mid - 1;
            else if (c > last) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)(c - first));
        }
        return 0;
    }
}
