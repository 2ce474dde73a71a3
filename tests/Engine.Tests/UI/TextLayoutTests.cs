/*
 * Checks how text is broken into lines, shrunk to fit, split into coloured runs and placed on a
 * canvas. Most tests call TextLayout.Build directly and read its lines, size and runs, measuring
 * widths independently with the same font metrics the layout was given. The last goes through a
 * UIText, whose layout and block are read after PrepareForDrawing. A TextLayout can be built
 * again, and its results are then those of the latest Build.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests : UIFixture
{
    /// <summary>
    /// Read once from the fonts folder beside the test binaries and shared by the tests, so the
    /// folder has to be copied there with the build.
    /// </summary>
    private static readonly TextMetrics s_Fonts = TextMetrics.FromDirectory(Path.Combine(AppContext.BaseDirectory, "fonts"));

    /// <summary>
    /// Sums advances by rune, not by char, so a character stored as a surrogate pair is measured
    /// once. The layout's own widths have to agree with this plain sum.
    /// </summary>
    private static float Width(string line, int size) => line.EnumerateRunes().Sum(r => s_Fonts.Advance(r.Value, size));

    /// <summary>
    /// Language, text, font size and width to wrap at. The samples mix scripts that break at spaces
    /// with Chinese, which may break between characters.
    /// </summary>
    public static TheoryData<string, string, int, float> Texts => new()
    {
        { "English", "The quick brown fox jumps over the lazy dog while the party walks on", 20, 150 },
        { "Chinese", "勇者踏上了旅程，森林里有很多蘑菇和草药。小心怪物！", 20, 140 },
        { "Vietnamese", "Người chơi đã hoàn thành nhiệm vụ đầu tiên của mình trong khu rừng", 20, 160 },
        { "mixed", "获得 Gold ×1234，经验值 +56 điểm kinh nghiệm", 24, 180 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void WrappedLinesStayInsideTheWidthAndBreakOnlyWhereALineMay(string language, string text, int size, float width)
    {
        // Checked first, so that absent fonts are reported as such and not as odd line breaks.
        Assert.True(s_Fonts.Faces.Count == 2, "the bundled fonts are beside the tests");
        var layout = new TextLayout();
        layout.Build(text, s_Fonts, new Vector2(width, 1000), size, wrap: true, richText: true);
        var lines = layout.Lines.Select(l => l.Text).ToList();

        Assert.True(lines.Count > 1, $"{language} wraps");
        foreach (var line in lines)
        {
            Assert.True(Width(line, size) <= width, $"\"{line}\" is wider than {width}");
            Assert.False(line.StartsWith(' ') || line.EndsWith(' '), $"\"{line}\" keeps a space at its edge");
            // Indexing the first character also requires that no line is empty.
            Assert.False("，。！？、".Contains(line[0]), $"\"{line}\" begins with closing punctuation");
        }
        // Nothing lost: the lines are the text, with the spaces at the breaks dropped.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        // Words are never cut when there is room for them: each line's last word is followed by a space in the text.
        if (language is "English" or "Vietnamese")
            foreach (var line in lines.SkipLast(1)) Assert.Contains(line + " ", text);
        // The height is whole line heights, with nothing added between or around the lines.
        Assert.Equal(lines.Count * TextMetrics.LineHeight(size), layout.Size.Y);
    }

    [Fact]
    public void AWordLongerThanTheLineIsCutAndExplicitBreaksStay()
    {
        var layout = new TextLayout();
        layout.Build("Supercalifragilistic\nok", s_Fonts, new Vector2(60, 1000), 20, wrap: true, richText: false);
        var lines = layout.Lines.Select(l => l.Text).ToList();
        // The word needs at least two lines at this width, and the explicit break adds one for
        // "ok".
        Assert.True(lines.Count >= 3);
        Assert.Equal("ok", lines[^1]);
        // The pieces join to the exact word: a cut adds no hyphen and drops no letter.
        Assert.Equal("Supercalifragilistic", string.Concat(lines.SkipLast(1)));
        Assert.All(lines, l => Assert.True(Width(l, 20) <= 60));
    }

    [Theory]
    [InlineData("勇者踏上了旅程，森林里有很多蘑菇和草药。小心怪物！森林深处还有更多的宝藏等待着你去发现。", 200, 60)]
    [InlineData("The quick brown fox jumps over the lazy dog while the party walks on and on", 180, 50)]
    [InlineData("Người chơi đã hoàn thành nhiệm vụ đầu tiên của mình trong khu rừng sâu", 160, 70)]
    public void BestFitTakesTheLargestSizeThatFits(string text, float width, float height)
    {
        var box = new Vector2(width, height);
        var layout = new TextLayout();
        layout.Build(text, s_Fonts, box, 40, wrap: true, richText: false, bestFit: true, minFontSize: 6);
        int chosen = layout.FontSize;
        // The upper bound is one below the 40 asked for, so these samples must really have been
        // shrunk.
        Assert.InRange(chosen, 6, 39);
        Assert.True(layout.Size.Y <= height && layout.Size.X <= width);

        var larger = new TextLayout();
        // Built one size up with best fit off, the text has to overflow the height; otherwise the
        // chosen size was not the largest.
        larger.Build(text, s_Fonts, box, chosen + 1, wrap: true, richText: false);
        Assert.True(larger.Size.Y > height, $"size {chosen + 1} fits too");

        // Text that fits keeps its size.
        layout.Build("短", s_Fonts, box, 40, wrap: true, richText: false, bestFit: true);
        // The same layout is used again on purpose: the smaller size chosen before must not carry
        // over.
        Assert.Equal(40, layout.FontSize);
    }

    [Fact]
    public void ColourTagsColourTheirTextAndOtherTagsShowAsWritten()
    {
        var layout = new TextLayout();
        // The closing tag ends the first run. The b tag and the colour that cannot be read stay as
        // plain characters, so the rest of the line is a single run.
        layout.Build("<color=#ff0000>暴击</color> 1234 <b>x</b> <color=nope>y", s_Fonts, new Vector2(1000, 100), 20, false, true);
        var runs = layout.Line(0).Runs;
        Assert.Equal("暴击", runs[0].Text);
        Assert.Equal(Color.Red, runs[0].Color);
        Assert.Equal(" 1234 <b>x</b> <color=nope>y", runs[1].Text);
        Assert.Null(runs[1].Color);
        // A run's X is its offset from the start of the line, here the advance of the run before
        // it.
        Assert.Equal(Width("暴击", 20), runs[1].X);

        layout.Build("<color=#ff0000>暴击</color>", s_Fonts, new Vector2(1000, 100), 20, false, richText: false);
        Assert.Equal("<color=#ff0000>暴击</color>", layout.Line(0).Text);
    }

    [Fact]
    public void AWrappedTextOnACanvasLaysItsBlockInsideItsRect()
    {
        var canvas = MakeCanvas();
        var text = MakeRect(canvas.Transform, "Story", new Vector2(100, 100), new Vector2(300, 200)).SceneObject.AddComponent<UIText>();
        text.Text = "勇者踏上了旅程，森林里有很多蘑菇和草药。小心怪物！";
        text.FontSize = 36;
        text.Wrap = true;
        text.Alignment = TextPivot.TopLeft;
        canvas.PrepareForDrawing();
        var block = text.BlockRect;
        Assert.True(text.Layout.LineCount > 1);
        // Y grows upwards, so a top-left block starts at the rect's left edge, 100, and hangs from
        // its top, 100 + 200 = 300.
        Assert.Equal(new Vector2(100, 300), new Vector2(block.Min.X, block.Max.Y));
        Assert.True(block.Max.X <= 400 && block.Min.Y >= 100);
    }
}
