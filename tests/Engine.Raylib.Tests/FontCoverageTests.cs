/*
 * Checks which font TextRenderer picks for a character, where baselines fall and what becomes of
 * unusable files. Fonts loads the bundled files in the order of WindowHost.FontFileNames, and the
 * expected face numbers are positions in that order, with -1 for a character that neither font
 * has.
 */
using Engine.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>Which bundled font draws which character; reads the font files only, no window.</summary>
public sealed class FontCoverageTests
{
    private static TextRenderer Fonts(EngineLog? log = null) =>
        new(WindowHost.FontFileNames.Select(n => Path.Combine(AppContext.BaseDirectory, "fonts", n)), log ?? new EngineLog());

    [Theory]
    [InlineData("A", 0)]
    [InlineData("ế", 0)]      // Vietnamese precomposed letters come from the Latin font
    [InlineData("ư", 0)]
    [InlineData("đ", 0)]
    [InlineData("ợ", 0)]
    [InlineData("你", 1)]     // Chinese from the CJK font
    [InlineData("，", 1)]
    [InlineData("\U0010FFFD", -1)]
    public void EachCharacterComesFromTheFirstFontThatHasIt(string character, int face)
    {
        using var fonts = Fonts();
        Assert.Equal(2, fonts.Faces.Count);
        // ConvertToUtf32 joins a surrogate pair, so the last row's two chars are looked up as one
        // code point.
        Assert.Equal(face, fonts.FaceOf(char.ConvertToUtf32(character, 0)));
    }

    [Fact]
    public void BaselinesSitInsideTheLine()
    {
        using var fonts = Fonts();
        foreach (var face in fonts.Faces)
            Assert.InRange(face.Info.BaselineFromTop(32), 20f, 31f);
    }

    [Fact]
    public void DamagedOrMissingFontFilesAreSkippedWithAWarning()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var broken = Path.Combine(dir, "broken.ttf");
            File.WriteAllBytes(broken, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
            var warnings = new List<string>();
            var log = new EngineLog();
            log.MessageLogged += e => warnings.Add(e.Message);
            using var fonts = new TextRenderer([broken, Path.Combine(dir, "missing.ttf")], log);
            Assert.Empty(fonts.Faces);
            Assert.Equal(-1, fonts.FaceOf('A'));
            // Two files give three messages, so this is not one per file; changing what is logged
            // changes this number.
            Assert.Equal(3, warnings.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
