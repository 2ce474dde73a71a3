/*
 * Drives AtomicFile.Write against real files in a fresh folder per test, reading the target and
 * the temporary path back after each outcome. New content goes to the temporary name first and
 * reaches the target by a rename, so a failure before that leaves the old file whole.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>The one crash-safe writer: whole new content or the old, a fixed temporary name, and the mode asked for.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string m_Directory = Directory.CreateTempSubdirectory("atomic-file-").FullName;

    private string PathOf(string name) => Path.Combine(m_Directory, name);

    public void Dispose() => Directory.Delete(m_Directory, recursive: true);

    [Fact]
    public void AWriteThatFailsLeavesTheOldContentAndNoTemporaryFile()
    {
        string target = PathOf("catalog.json");
        File.WriteAllText(target, "old");
        // The callback writes some bytes and then throws; the exception must come out unchanged
        // and the partial file must be removed.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(target, stream =>
        {
            stream.Write("half of the n"u8);
            throw new InvalidOperationException("the disk is full");
        }));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(m_Directory));
    }

    [Fact]
    public void AWriteStoppedBeforeTheRenameLeavesTheFixedTemporaryNameWhichTheNextWriteReplaces()
    {
        string target = PathOf("key.pem");
        File.WriteAllText(target, "old");
        // Returning false stops the write just before the rename, as a crash would, so the
        // temporary file stays.
        AtomicFile.Write(target, stream => stream.Write("interrupted"u8), beforeRename: () => false);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal("interrupted", File.ReadAllText(AtomicFile.TempPathOf(target)));

        AtomicFile.Write(target, "new"u8, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // The new text is shorter than the leftover "interrupted", so a file that was not
        // truncated would show its tail here.
        Assert.Equal("new", File.ReadAllText(target));
        Assert.False(File.Exists(AtomicFile.TempPathOf(target)));
        // Unix modes cannot be read on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
    }

    [Fact]
    public void AMissingFolderIsNamedAndNothingIsCreated()
    {
        string folder = PathOf("absent");
        var error = Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.Write(Path.Combine(folder, "out"), "x"u8));
        Assert.Contains(folder, error.Message);
        Assert.False(Directory.Exists(folder));
    }
}
