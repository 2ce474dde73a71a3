namespace Engine.UI;

/// <summary>One laid-out line: its runs, left to right, and its width without trailing spaces (pixels).</summary>
public sealed class TextLine
{
    internal readonly List<TextRun> m_Runs = new();

    public IReadOnlyList<TextRun> Runs => m_Runs;

    public float Width { get; internal set; }

    /// <summary>The line's text without colour tags.</summary>
    public string Text => string.Concat(m_Runs.Select(r => r.Text));

    public override string ToString() => Text;
}
