using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Breaks a text into lines at one pixel size: at "\n", and with wrapping wherever a line would pass the width —
/// after spaces (the space is dropped), and between Chinese characters, except before closing punctuation, which
/// stays with the character before it. A word longer than a line is cut. With rich text, colour tags
/// ("&lt;color=#RRGGBB&gt;", "#RRGGBBAA" or a name such as "red"; "&lt;/color&gt;" ends the innermost) colour their
/// text and are not shown; tags that are not colour tags show as written. With best fit the size is the largest
/// from the minimum to the size given at which every line fits the box, or the minimum. Reused between layouts.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> m_Lines = new();
    private readonly List<(int Codepoint, int Colour)> m_Glyphs = new();
    private readonly List<Color> m_Colours = new();
    private readonly List<int> m_Stack = new();
    private readonly List<float> m_Advances = new();
    private readonly StringBuilder m_Builder = new();
    private int m_LineCount;

    /// <summary>The lines of the last layout, as a new list; <see cref="Line"/> reads one without copying.</summary>
    public IReadOnlyList<TextLine> Lines => m_Lines.GetRange(0, m_LineCount);

    public int LineCount => m_LineCount;

    public TextLine Line(int index) => m_Lines[index];

    /// <summary>The pixel size the lines were laid out at.</summary>
    public int FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Lays <paramref name="text"/> out to fit <paramref name="box"/> (pixels) as the options say.</summary>
    public void Build(string text, TextMetrics metrics, Vector2 box, int fontSize, bool wrap, bool richText,
        bool bestFit = false, int minFontSize = 1)
    {
        Parse(text ?? "", richText);
        fontSize = Math.Max(1, fontSize);
        if (!bestFit || Fits(metrics, box, fontSize, wrap))
        {
            Arrange(metrics, box.X, fontSize, wrap);
            return;
        }
        int lo = Math.Clamp(minFontSize, 1, fontSize), hi = fontSize - 1;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(metrics, box, mid, wrap))
            {
                best = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        Arrange(metrics, box.X, best, wrap);
    }

    private bool Fits(TextMetrics metrics, Vector2 box, int size, bool wrap)
    {
        Arrange(metrics, box.X, size, wrap);
        return Size.Y <= box.Y + 0.5f && Size.X <= box.X + 0.5f;
    }

    // ---- rich text -----------------------------------------------------------------------------------------

    private void Parse(string text, bool richText)
    {
        m_Glyphs.Clear();
        m_Colours.Clear();
        m_Stack.Clear();
        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<' && TryTag(text, ref i)) continue;
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
            i += cp > 0xFFFF ? 2 : 1;
            if (cp == '\r') continue;
            m_Glyphs.Add((cp, m_Stack.Count > 0 ? m_Stack[^1] : -1));
        }
    }

    private bool TryTag(string text, ref int i)
    {
        int end = text.IndexOf('>', i);
        if (end < 0) return false;
        var tag = text.AsSpan(i + 1, end - i - 1);
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (m_Stack.Count > 0) m_Stack.RemoveAt(m_Stack.Count - 1);
            i = end + 1;
            return true;
        }
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = tag[6..].Trim().Trim('"').ToString();
        if (!TryColour(value, out var colour)) return false;
        m_Colours.Add(colour);
        m_Stack.Add(m_Colours.Count - 1);
        i = end + 1;
        return true;
    }

    private static bool TryColour(string value, out Color colour)
    {
        if (value.StartsWith('#')) return Color.TryParse(value, out colour);
        colour = value.ToLowerInvariant() switch
        {
            "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => Color.Green,
            "blue" => Color.Blue, "yellow" => Color.Yellow, "cyan" => Color.Cyan, "magenta" => Color.Magenta,
            "grey" or "gray" => Color.Gray, "orange" => new Color(1f, 0.65f, 0f),
            _ => default,
        };
        return colour != default || value.Equals("clear", StringComparison.OrdinalIgnoreCase);
    }

    // ---- lines ---------------------------------------------------------------------------------------------

    private void Arrange(TextMetrics metrics, float width, int size, bool wrap)
    {
        FontSize = size;
        LineHeight = TextMetrics.LineHeight(size);
        m_LineCount = 0;
        m_Advances.Clear();
        foreach (var (cp, _) in m_Glyphs) m_Advances.Add(cp == '\n' ? 0 : metrics.Advance(cp, size));

        int start = 0;
        float lineWidth = 0;
        float widest = 0;
        for (int k = 0; k < m_Glyphs.Count; k++)
        {
            int cp = m_Glyphs[k].Codepoint;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, Emit(start, k));
                start = k + 1;
                lineWidth = 0;
                continue;
            }
            float advance = m_Advances[k];
            if (wrap && k > start && lineWidth + advance > width + 0.01f)
            {
                if (cp == ' ')
                {
                    widest = MathF.Max(widest, Emit(start, k));
                    start = k + 1;
                    lineWidth = 0;
                    continue;
                }
                int cut = BreakBefore(start, k);
                widest = MathF.Max(widest, Emit(start, cut));
                start = cut;
                while (start < k && m_Glyphs[start].Codepoint == ' ') start++;
                lineWidth = 0;
                for (int j = start; j < k; j++) lineWidth += m_Advances[j];
            }
            lineWidth += advance;
        }
        widest = MathF.Max(widest, Emit(start, m_Glyphs.Count));
        Size = new Vector2(widest, m_LineCount * LineHeight);
    }

    /// <summary>Where to end a line that glyph <paramref name="k"/> overflows: the last place a line may break, or <paramref name="k"/>.</summary>
    private int BreakBefore(int start, int k)
    {
        for (int b = k; b > start; b--)
        {
            int before = m_Glyphs[b - 1].Codepoint, at = m_Glyphs[b].Codepoint;
            if (before == ' ') return b;
            if ((IsWide(at) || IsWide(before)) && at != ' ' && !IsNoStart(at)) return b;
        }
        // No break in the line: cut the word, but keep closing punctuation with what it closes.
        if (IsNoStart(m_Glyphs[k].Codepoint) && k - 1 > start) return k - 1;
        return k;
    }

    private float Emit(int from, int to)
    {
        int end = to;
        while (end > from && m_Glyphs[end - 1].Codepoint == ' ') end--;
        if (m_LineCount == m_Lines.Count) m_Lines.Add(new TextLine());
        var line = m_Lines[m_LineCount++];
        line.m_Runs.Clear();
        float x = 0;
        int k = from;
        while (k < end)
        {
            int colour = m_Glyphs[k].Colour;
            float runStart = x;
            m_Builder.Clear();
            while (k < end && m_Glyphs[k].Colour == colour)
            {
                int cp = m_Glyphs[k].Codepoint;
                if (cp <= 0xFFFF) m_Builder.Append((char)cp);
                else m_Builder.Append(char.ConvertFromUtf32(cp));
                x += m_Advances[k];
                k++;
            }
            line.m_Runs.Add(new TextRun(m_Builder.ToString(), runStart, x - runStart, colour >= 0 ? m_Colours[colour] : null));
        }
        line.Width = x;
        return x;
    }

    /// <summary>Chinese, Japanese and Korean characters and full-width forms: lines may break on either side of them.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Punctuation that must not begin a line.</summary>
    private static bool IsNoStart(int cp) => cp switch
    {
        '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '》' or '」' or '』' or '】' or '”' or '’' or '…'
            or ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '%' => true,
        _ => false,
    };
}
