/*
 * Generates the gallery figures in memory, compares two runs with each other, then compares the
 * result byte for byte with the files in the repository's content folder.
 */
using ContentBuilder.Figures;

namespace ContentBuilder.Tests;

/// <summary>The gallery's generated figures: the same bytes every time, and the files in the content are current.</summary>
public sealed class FigureFilesTests
{
    [Fact]
    public void TheContentHoldsExactlyWhatTheGeneratorMakes()
    {
        var first = TestFigures.Files();
        // A second run must give equal output, or the comparison with the stored files below could
        // fail at random.
        Assert.Equal(first, TestFigures.Files());
        string? content = null;
        // Climbs from the test binaries' folder until a parent holds the solution file; reaching
        // the drive root without it leaves content null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && content is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) content = Path.Combine(dir.FullName, "content");
        Assert.NotNull(content);
        foreach (var (relative, bytes) in first)
        {
            string path = Path.Combine(content, relative);
            Assert.True(File.Exists(path), $"{relative} is missing: run `dotnet run --project tools/ContentBuilder -- figures`");
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes),
                $"{relative} differs from what the generator makes: run `dotnet run --project tools/ContentBuilder -- figures`");
        }
    }
}
