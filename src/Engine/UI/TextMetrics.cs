using Engine.Core;
using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>
/// Glyph advances for laying text out, from the bundled fonts in order of preference (each glyph from the first
/// font that has it, '?' for one none has), as the window draws them. A world gets the fonts of the folder "fonts"
/// beside the executable on first use, or the window host's own; without font files advances are estimated
/// (full width for Chinese, a little over half for the rest), with one warning.
/// </summary>
public sealed class TextMetrics
{
    /// <summary>The bundled fonts, in order of preference: a Latin font with Vietnamese, then one with Chinese.</summary>
    public static readonly string[] FontFileNames = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf"];

    private const float LineSpacing = 1.2f;
    private readonly IReadOnlyList<FontMetrics> m_Faces;
    private readonly Dictionary<int, int> m_FaceOf = new();

    public TextMetrics(IReadOnlyList<FontMetrics> faces) => m_Faces = faces;

    public IReadOnlyList<FontMetrics> Faces => m_Faces;

    /// <summary>The metrics of a world, made on first use from the fonts beside the executable.</summary>
    public static TextMetrics Of(World world) =>
        world.Services.GetOrAdd(static w => FromDirectory(Path.Combine(AppContext.BaseDirectory, "fonts"), w.Log));

    /// <summary>The bundled fonts found in <paramref name="directory"/>; unreadable or missing ones are left out.</summary>
    public static TextMetrics FromDirectory(string directory, EngineLog? log = null)
    {
        var faces = new List<FontMetrics>();
        foreach (var name in FontFileNames)
        {
            var path = Path.Combine(directory, name);
            try
            {
                if (!File.Exists(path)) continue;
                var face = new FontMetrics(File.ReadAllBytes(path));
                if (face.Valid) faces.Add(face);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Font \"{path}\" could not be read for text layout ({e.Message})");
            }
        }
        if (faces.Count == 0) log?.Warning($"No fonts in \"{directory}\"; text layout estimates glyph widths");
        return new TextMetrics(faces);
    }

    /// <summary>Height of one line of text at a pixel size.</summary>
    public static float LineHeight(int size) => MathF.Round(size * LineSpacing);

    /// <summary>Horizontal advance of a code point at a pixel size, in pixels.</summary>
    public float Advance(int codepoint, int size)
    {
        if (m_Faces.Count == 0) return Estimate(codepoint, size);
        int face = FaceOf(codepoint);
        if (face < 0)
        {
            codepoint = '?';
            face = FaceOf('?');
            if (face < 0) return Estimate(codepoint, size);
        }
        return m_Faces[face].Advance(codepoint, size);
    }

    private int FaceOf(int codepoint)
    {
        if (m_FaceOf.TryGetValue(codepoint, out int face)) return face;
        face = -1;
        for (int i = 0; i < m_Faces.Count; i++)
        {
            if (!m_Faces[i].HasGlyph(codepoint)) continue;
            face = i;
            break;
        }
        m_FaceOf[codepoint] = face;
        return face;
    }

    private static float Estimate(int codepoint, int size) => TextLayout.IsWide(codepoint) ? size : (int)(size * 0.55f);
}
