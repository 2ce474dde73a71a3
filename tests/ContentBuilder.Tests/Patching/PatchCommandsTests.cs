/*
 * Runs the patch commands on small files in a temporary folder and checks the exit code, the error
 * text and the files left behind. Exit code 0 means done, 1 a failed operation and 2 wrong
 * arguments. The round trip goes through Program.Main to cover the builder's own command line; the
 * other tests call PatchCommands.Run, which lets them capture the errors.
 */
using static TestTools.VcdiffData;
using ContentBuilder.Patching;

namespace ContentBuilder.Tests.Patching;

public sealed class PatchCommandsTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each case has its own folder and an empty
    /// error writer.
    /// </summary>
    private readonly string m_Directory = Directory.CreateTempSubdirectory("patch-commands-").FullName;
    private readonly StringWriter m_Errors = new();

    private string PathOf(string name) => Path.Combine(m_Directory, name);

    private string Write(string name, byte[] bytes)
    {
        File.WriteAllBytes(PathOf(name), bytes);
        return PathOf(name);
    }

    /// <summary>
    /// Normal output is thrown away; error text gathers in m_Errors over all the runs of one test.
    /// </summary>
    private int Run(params string[] args) => PatchCommands.Run(args, TextWriter.Null, m_Errors);

    [Fact]
    public void MakeThenApplyGivesTheTargetBackThroughTheBuildersCommandLine()
    {
        byte[] source = RandomBytes(200_000, 1);
        // Replaces 10,000 source bytes with 3,000 new ones, so the target is 193,000 bytes long.
        byte[] target = [.. source[..50_000], .. RandomBytes(3_000, 2), .. source[60_000..]];
        Write("source", source);
        Write("target", target);

        Assert.Equal(0, Program.Main(["patch-make", PathOf("source"), PathOf("target"), PathOf("patch")]));
        // The 3,000 random bytes must be stored in the patch as they are; staying under 10,000
        // shows that the rest is copied from the source.
        Assert.True(new FileInfo(PathOf("patch")).Length < 10_000);
        Assert.Equal(0, Program.Main(["patch-apply", PathOf("source"), PathOf("patch"), PathOf("out")]));

        Assert.Equal(target, File.ReadAllBytes(PathOf("out")));
        // The full listing also shows that no temporary file stays behind.
        Assert.Equal(["out", "patch", "source", "target"], Directory.GetFiles(m_Directory).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("damaged patch")]
    [InlineData("truncated patch")]
    [InlineData("wrong source")]
    [InlineData("missing source")]
    [InlineData("missing patch")]
    [InlineData("not a patch")]
    [InlineData("missing output folder")]
    public void AFailedApplyExitsNonZeroWithOneLineAndWritesNoOutput(string fault)
    {
        byte[] source = RandomBytes(100_000, 3);
        byte[] target = [.. source[..40_000], .. RandomBytes(500, 4), .. source[40_000..]];
        byte[] patch = ContentBuilder.Patching.VcdiffEncoder.Encode(source, target);
        string sourcePath = Write("source", source), patchPath = Write("patch", patch), output = PathOf("out");
        switch (fault)
        {
            // XOR with a value other than zero is sure to change the byte.
            case "damaged patch": patch[patch.Length / 2] ^= 0x55; Write("patch", patch); break;
            case "truncated patch": Write("patch", patch[..^7]); break;
            // Has the same length as the right source, so the length alone cannot give the
            // mismatch away.
            case "wrong source": Write("source", RandomBytes(100_000, 5)); break;
            case "missing source": File.Delete(sourcePath); break;
            case "missing patch": File.Delete(patchPath); break;
            case "not a patch": Write("patch", "just text"u8.ToArray()); break;
            case "missing output folder": output = Path.Combine(m_Directory, "no-such-folder", "out"); break;
        }

        Assert.Equal(1, Run("patch-apply", sourcePath, patchPath, output));

        // Removing empty entries drops the piece after the final line break, so Single means
        // exactly one line of error text.
        string line = Assert.Single(m_Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("patch-apply: ", line);
        Assert.False(File.Exists(output));
        Assert.DoesNotContain(Directory.GetFiles(m_Directory), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedApplyLeavesAnExistingOutputAsItWas()
    {
        string output = Write("out", "earlier"u8.ToArray());
        Write("source", RandomBytes(1_000, 6));
        Write("patch", "not a patch"u8.ToArray());

        Assert.Equal(1, Run("patch-apply", PathOf("source"), PathOf("patch"), output));
        Assert.Equal("earlier"u8.ToArray(), File.ReadAllBytes(output));
    }

    /// <summary>
    /// Covers too few and too many paths, a missing --out, an --out without its value, a --sign
    /// option and keygen without a folder. The named paths do not exist, so a result of 2 rather
    /// than 1 shows that the arguments are judged before any file is opened.
    /// </summary>
    [Theory]
    [InlineData("patch-make", "a", "b")]
    [InlineData("patch-apply", "a", "b", "c", "d")]
    [InlineData("patch-dir", "--old", "a", "--new", "b")]
    [InlineData("patch-dir", "--old", "a", "--new", "b", "--out")]
    [InlineData("patch-dir", "--old", "a", "--new", "b", "--out", "c", "--sign", "k")]
    [InlineData("keygen")]
    public void WrongArgumentsAreAUsageError(params string[] args) => Assert.Equal(2, Run(args));

    public void Dispose()
    {
        m_Errors.Dispose();
        Directory.Delete(m_Directory, recursive: true);
    }
}
