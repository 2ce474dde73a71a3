/*
 * Checks the checksum that BundleHelper computes for bundles, from a file and from bytes in
 * memory, against known and freshly computed MD5 digests. Write puts the test data into a
 * temporary directory that belongs to one test instance and is deleted in Dispose.
 */
using System.Security.Cryptography;
using Engine.Diagnostics;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Update;

public sealed class BundleHelperTests : HostedTest, IDisposable
{
    // Reads the game's settings at their defaults and changes none: a plain host, beside other classes.
    public BundleHelperTests() : base(gameHost: false)
    {
    }

    private readonly string m_Directory = Directory.CreateTempSubdirectory("bundle-helper-").FullName;

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(m_Directory, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    // Reference values from a separate MD5 tool, as standard Base64.
    [InlineData("", "1B2M2Y8AsgTpgAmY7PhCfg==")]
    [InlineData("abc", "kAFQmDzST7DWlj99KOF/cg==")]
    public void ChecksumIsBase64OfTheMd5Digest(string content, string expected)
    {
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(content);

        Assert.Equal(expected, BundleHelper.CaculateCheckSum(Write("f", bytes)));
        Assert.Equal(expected, BundleHelper.CaculateCheckSum(bytes));
        // An MD5 digest has 16 bytes, which Base64 writes as 24 characters including the padding.
        Assert.Equal(24, expected.Length);
    }

    /// <summary>
    /// One length fills the buffer exactly, the other ends with a partial read of 5 bytes. The
    /// length also seeds the random data, so a failure can be repeated.
    /// </summary>
    [Theory]
    [InlineData(BundleHelper.BufferSize)]
    [InlineData(3 * BundleHelper.BufferSize + 5)]
    public void FilesAcrossBufferBoundariesHashAsAWhole(int length)
    {
        byte[] bytes = new byte[length];
        new Random(length).NextBytes(bytes);

        Assert.Equal(Convert.ToBase64String(MD5.HashData(bytes)), BundleHelper.CaculateCheckSum(Write("big", bytes)));
    }

    [Fact]
    public void AnUnreadableFileGivesNullAndIsLogged()
    {
        string missing = Path.Combine(m_Directory, "missing.bundle");

        Assert.Null(BundleHelper.CaculateCheckSum(missing));
        Assert.Contains(missing, Assert.Single(Messages(LogSeverity.Warning)));
    }

    /// <summary>
    /// Hides the base method; because the class lists IDisposable again, a call through the
    /// interface arrives here, and the base must be called explicitly.
    /// </summary>
    public new void Dispose()
    {
        Directory.Delete(m_Directory, recursive: true);
        base.Dispose();
    }
}
