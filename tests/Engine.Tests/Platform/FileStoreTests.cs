/*
 * Checks FileStore's copy, move, delete, write and chunked read on real files in a temporary
 * folder. Put lays out the input files, and Tree turns a folder into a sorted list of text, so
 * whole trees can be compared in one assertion. Two rules run through the tests: existing data is
 * replaced only on request, and failures other than deleting something missing surface as
 * IOException.
 */
using System.Text;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class FileStoreTests : IDisposable
{
    private readonly TempDirectory m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// Creates the parent folders first, since WriteAllText does not, and returns the full path for
    /// use in the calls under test.
    /// </summary>
    private string Put(string relative, string text)
    {
        string path = m_Dir.Combine(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each file becomes "relative/path=content". Forward slashes and ordinal order make the result
    /// the same whatever the platform's separator or listing order. Empty folders do not show up.
    /// </summary>
    private static string[] Tree(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/') + "=" + File.ReadAllText(f))
            .Order(StringComparer.Ordinal)
            .ToArray();

    [Fact]
    public void CopyFileOverwritesOnlyWhenAsked()
    {
        string source = Put("a.bundle", "new");
        string target = Put("b.bundle", "old");

        var refused = Assert.Throws<IOException>(() => FileStore.CopyFile(source, target, overwrite: false));
        // The message has to name the file that blocked the copy, and that file must keep its
        // content.
        Assert.Contains(target, refused.Message);
        Assert.Equal("old", File.ReadAllText(target));

        FileStore.CopyFile(source, target, overwrite: true);
        Assert.Equal("new", File.ReadAllText(target));

        string fresh = m_Dir.Combine("c.bundle");
        FileStore.CopyFile(source, fresh, overwrite: false);
        Assert.Equal("new", File.ReadAllText(fresh));
        Assert.Equal(new[] { "a.bundle=new", "b.bundle=new", "c.bundle=new" }, Tree(m_Dir.Path));
    }

    [Fact]
    public void FailuresAreIOExceptionsThatNameThePaths()
    {
        string missing = m_Dir.Combine("missing.bundle");
        // Here the parent folder is missing, not the file, so a write must fail rather than create
        // the folder.
        string noDir = m_Dir.Combine("no-such-dir", "x.bin");

        Assert.Contains(missing, Assert.Throws<IOException>(() => FileStore.CopyFile(missing, m_Dir.Combine("t"), true)).Message);
        Assert.Contains(missing, Assert.Throws<IOException>(() => FileStore.ReadAllBytes(missing)).Message);
        Assert.Contains(missing, Assert.Throws<IOException>(() => FileStore.Move(missing, m_Dir.Combine("t"))).Message);
        Assert.Contains(noDir, Assert.Throws<IOException>(() => FileStore.WriteAllBytes(noDir, new byte[] { 1 })).Message);
        Assert.Throws<IOException>(() => FileStore.CopyDirectory(m_Dir.Combine("no-such-dir"), m_Dir.Combine("t"), true));
        Assert.Throws<IOException>(() => FileStore.ReadThroughBuffer(missing, _ => { }));
        // None of the failed calls may leave a partial target or a temporary file behind.
        Assert.Empty(Directory.GetFileSystemEntries(m_Dir.Path));
    }

    [Fact]
    public void CopyDirectoryCopiesTheTreeAndOverwritesOnlyWhenAsked()
    {
        Put("src/catalog.json", "c2");
        Put("src/Android/a.bundle", "a2");
        Put("src/Android/deep/b.bundle", "b2");
        Directory.CreateDirectory(m_Dir.Combine("src", "empty"));
        string source = m_Dir.Combine("src");
        string target = m_Dir.Combine("dst");

        FileStore.CopyDirectory(source, target, overwrite: false);
        Assert.Equal(Tree(source), Tree(target));
        // Needs its own check because Tree lists files only.
        Assert.True(Directory.Exists(Path.Combine(target, "empty")));

        Put("dst/Android/a.bundle", "a1");
        Put("dst/extra.txt", "kept");
        Assert.Throws<IOException>(() => FileStore.CopyDirectory(source, target, overwrite: false));
        // The refused copy must not have touched the differing file.
        Assert.Equal("a1", File.ReadAllText(Path.Combine(target, "Android", "a.bundle")));

        FileStore.CopyDirectory(source, target, overwrite: true);
        // Overwriting merges: a1 becomes a2, while extra.txt, which the source lacks, survives.
        // Ordinal order puts the capital A before the lower-case names.
        Assert.Equal(
            new[] { "Android/a.bundle=a2", "Android/deep/b.bundle=b2", "catalog.json=c2", "extra.txt=kept" },
            Tree(target));

        // A target inside the source would make the copy run into its own output, so it is refused
        // even with overwrite on.
        Assert.Throws<IOException>(() => FileStore.CopyDirectory(source, Path.Combine(source, "inner"), overwrite: true));
    }

    [Fact]
    public void MoveRenamesFilesAndDirectoriesButNeverOverAnExistingOne()
    {
        Put("Android/a.bundle", "a");
        Put("old/catalog.json", "c");
        string bundles = m_Dir.Combine("Android");
        string backup = m_Dir.Combine("oldBundles");

        FileStore.Move(bundles, backup);
        // Exists answers for folders as well as files, so this shows the old folder name is gone.
        Assert.False(FileStore.Exists(bundles));
        Assert.Equal("a", File.ReadAllText(Path.Combine(backup, "a.bundle")));

        string catalog = m_Dir.Combine("catalog.json");
        FileStore.Move(m_Dir.Combine("old", "catalog.json"), catalog);
        Assert.Equal("c", File.ReadAllText(catalog));

        Put("other.json", "o");
        Assert.Throws<IOException>(() => FileStore.Move(m_Dir.Combine("other.json"), catalog));
        // The old folder still exists, though its only file was moved out above, so the refusal
        // comes from the occupied target.
        Assert.Throws<IOException>(() => FileStore.Move(m_Dir.Combine("old"), backup));
        // After the refused move both files must still hold their own content.
        Assert.Equal("c", File.ReadAllText(catalog));
        Assert.Equal("o", File.ReadAllText(m_Dir.Combine("other.json")));
    }

    [Fact]
    public void DeleteRecursiveRemovesTreesAndFilesAndIgnoresWhatIsMissing()
    {
        Put("tempBundles/x/y/z.bundle", "z");
        string file = Put("catalog.json", "c");

        FileStore.DeleteRecursive(m_Dir.Combine("tempBundles"));
        FileStore.DeleteRecursive(file);
        // Deleting the same tree again, and then a path whose parent never existed, must pass
        // silently, so callers need not check first.
        FileStore.DeleteRecursive(m_Dir.Combine("tempBundles"));
        FileStore.DeleteRecursive(m_Dir.Combine("never-there", "deeper"));

        Assert.Empty(Directory.GetFileSystemEntries(m_Dir.Path));
    }

    [Fact]
    public void WritesReplaceWholeFilesAndLeaveNoTemporaryFile()
    {
        string path = m_Dir.Combine("bundleInfo.txt");
        FileStore.WriteAllText(path, "<BundleInfo>版本</BundleInfo>");
        // Shorter than the text before it, so writing over the old bytes in place would leave a
        // tail.
        FileStore.WriteAllBytes(path, "short"u8);
        Assert.Equal("short"u8.ToArray(), FileStore.ReadAllBytes(path));

        FileStore.WriteAllText(path, "Tiếng Việt 中文");
        byte[] bytes = FileStore.ReadAllBytes(path);
        // GetBytes emits no mark, so equal arrays prove the file has none either.
        Assert.Equal(Encoding.UTF8.GetBytes("Tiếng Việt 中文"), bytes); // no byte order mark
        Assert.Equal("Tiếng Việt 中文", FileStore.ReadAllText(path));
        // Only the target may remain in the folder after three writes.
        Assert.Equal(new[] { "bundleInfo.txt" }, Directory.GetFiles(m_Dir.Path).Select(Path.GetFileName));
        Assert.True(FileStore.Exists(path) && FileStore.Exists(m_Dir.Path) && !FileStore.Exists(path + ".x"));
    }

    /// <summary>
    /// The chunk lengths expected for each file size. An empty file gives no callback, an exact
    /// multiple gives no empty chunk at the end, and two buffers plus 5 bytes give full, full, 5.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1000, new[] { 1000 })]
    [InlineData(FileStore.BufferSize, new[] { FileStore.BufferSize })]
    [InlineData(FileStore.BufferSize * 2 + 5, new[] { FileStore.BufferSize, FileStore.BufferSize, 5 })]
    public void ReadThroughBufferHandsOverFullChunksInOrder(int length, int[] chunks)
    {
        byte[] content = new byte[length];
        // Seeding with the length gives the same bytes on each run, and varied content exposes
        // chunks that are swapped or repeated.
        new Random(length).NextBytes(content);
        string path = m_Dir.Combine("big.bundle");
        File.WriteAllBytes(path, content);

        var seen = new List<int>();
        var copy = new MemoryStream();
        FileStore.ReadThroughBuffer(path, chunk =>
        {
            seen.Add(chunk.Length);
            // The bytes are copied within the callback, so the test holds no chunk after it
            // returns.
            copy.Write(chunk);
        });

        Assert.Equal(chunks, seen);
        Assert.Equal(content, copy.ToArray());
    }
}
