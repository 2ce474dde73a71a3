/*
 * Checks how ToolKit stores player data, scrambles server text and words a remaining time. A save
 * is encrypted with the key from Setting, written to a temporary file and then put in place, so a
 * failed write leaves the previous save readable. Loading tells a missing file, a damaged file and
 * an unusable key apart, and treats each differently. Tests work in the host's own directory and
 * read logged errors from it, and static settings are reset before and after.
 */
using System.Text;
using GameFramwork;

namespace Game.Tests.Util;

/// <summary>
/// Key and modulus are static settings, so these tests must not run beside others of the same
/// collection.
/// </summary>
[Collection("GameStatics")]
public sealed class ToolKitDataFileTests : IDisposable
{
    /// <summary>
    /// The Chinese characters take three bytes each in UTF-8, so mixing up character and byte
    /// counts would show.
    /// </summary>
    private const string Save = "{\"Gold\":100,\"名字\":\"小明\"}";
    private readonly UtilHost m_Host;

    public ToolKitDataFileTests()
    {
        Setting.Reset();
        m_Host = new UtilHost();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Setting.Reset();
    }

    private string PathOf(string name) => Path.Combine(m_Host.Directory, name);

    // Computed outside the game (openssl enc -aes-*-cbc, iv = first 16 bytes of SHA-256 of the key), so the vectors
    // pin the file format, not merely agreement of the code with itself.
    [Theory]
    [InlineData(Save, Setting.DefaultDataFileKey, "ckHfqz5nixRUQLTTlI+YLys/AKMCIIB4S4SdJ1PAVLg=")]
    [InlineData("hello", "0123456789abcdef", "PSahBVXWHibxVWZcifAxvA==")]
    public void Cipher_MatchesKnownVectors_AndRoundTrips(string text, string key, string base64)
    {
        // Output is padded to whole 16-byte blocks: the 30 bytes of Save give 32 and the 5 of
        // "hello" give 16.
        byte[]? bytes = ToolKit.RijndaelEncrypt(text, key);
        Assert.Equal(base64, Convert.ToBase64String(bytes!));
        Assert.Equal(text, ToolKit.RijndaelDecrypt(bytes, key));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdefX")]
    [InlineData("")]
    [InlineData(null)]
    public void Cipher_RefusesKeysOfTheWrongSize_WithoutLoggingThem(string? key)
    {
        Assert.Null(ToolKit.RijndaelEncrypt("x", key));
        Assert.Null(ToolKit.RijndaelDecrypt(new byte[16], key));
        // One error for each of the two calls. The key check below leaves out the empty key, since
        // every text contains the empty string.
        Assert.Equal(2, m_Host.Errors.Count);
        if (!string.IsNullOrEmpty(key)) Assert.DoesNotContain(m_Host.Errors, e => e.Contains(key));
    }

    [Fact]
    public void Decrypt_WithTheWrongKeyOrTruncatedBytes_IsNull()
    {
        byte[] bytes = ToolKit.RijndaelEncrypt(Save, Setting.DefaultDataFileKey)!;
        // This key has a valid length, so the call gets past the size check and fails in the
        // decryption itself.
        Assert.Null(ToolKit.RijndaelDecrypt(bytes, "0123456789abcdef0123456789abcdef"));
        // One byte less is no longer a whole number of cipher blocks. Empty input must give null
        // too, not an empty text.
        Assert.Null(ToolKit.RijndaelDecrypt(bytes[..^1], Setting.DefaultDataFileKey));
        Assert.Null(ToolKit.RijndaelDecrypt([], Setting.DefaultDataFileKey));
    }

    [Fact]
    public void SaveThenLoad_GivesTheTextBack_AndTheFileHoldsOnlyCipherBytes()
    {
        string path = PathOf("player.dat");
        Assert.True(ToolKit.SavePlayerData(Save, path));
        Assert.Equal(Save, ToolKit.LoadPlayerData(path));
        // Comparing with a second encryption works because the start vector comes from the key:
        // equal text and key give equal bytes.
        Assert.Equal(ToolKit.RijndaelEncrypt(Save, ToolKit.key), File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(m_Host.Errors);
    }

    [Fact]
    public void TheKeyIsASetting()
    {
        string path = PathOf("player.dat");
        ToolKit.key = "0123456789abcdef";
        // The toolkit's key passes through to Setting, and the saved bytes match the known vector
        // for that key.
        Assert.Equal("0123456789abcdef", Setting.DataFileKey);
        Assert.True(ToolKit.SavePlayerData("hello", path));
        Assert.Equal("PSahBVXWHibxVWZcifAxvA==", Convert.ToBase64String(File.ReadAllBytes(path)));
    }

    /// <summary>
    /// A first start has no save yet, so null without an error separates this case from a damaged
    /// file.
    /// </summary>
    [Fact]
    public void Load_OfAMissingFile_IsNullWithoutComplaint()
    {
        Assert.Null(ToolKit.LoadPlayerData(PathOf("none.dat")));
        Assert.Empty(m_Host.Errors);
    }

    [Fact]
    public void ALeftoverTemporaryFile_NeitherHidesNorBlocksTheSave()
    {
        string path = PathOf("player.dat");
        Assert.True(ToolKit.SavePlayerData("first", path));
        // What a crash in the middle of the next write leaves behind: half a file beside the real one.
        File.WriteAllBytes(path + ".tmp", [1, 2, 3]);

        Assert.Equal("first", ToolKit.LoadPlayerData(path));
        Assert.True(ToolKit.SavePlayerData("second", path));
        Assert.Equal("second", ToolKit.LoadPlayerData(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AWriteThatFails_KeepsThePreviousSave()
    {
        string path = PathOf("player.dat");
        Assert.True(ToolKit.SavePlayerData("first", path));
        // The temporary file cannot be created, so the write breaks off before anything reaches the save.
        Directory.CreateDirectory(path + ".tmp");

        // Failure is reported by the return value and the log, not by an exception.
        Assert.False(ToolKit.SavePlayerData("second", path));
        Assert.Equal("first", ToolKit.LoadPlayerData(path));
        Assert.Contains(m_Host.Errors, e => e.Contains("previous save is kept"));
    }

    [Fact]
    public void ASaveThatCannotBeEncrypted_WritesNothing()
    {
        string path = PathOf("player.dat");
        Assert.True(ToolKit.SavePlayerData("first", path));
        // Null text, a key of the wrong size and a missing directory each make the save return
        // false. The first two fail before the file is touched, so the old save must still load
        // once the key is restored.
        Assert.False(ToolKit.SavePlayerData(null, path));
        Setting.DataFileKey = "bad";
        Assert.False(ToolKit.SavePlayerData("second", path));
        Setting.DataFileKey = Setting.DefaultDataFileKey;
        Assert.Equal("first", ToolKit.LoadPlayerData(path));
        Assert.False(ToolKit.SavePlayerData("x", PathOf("missing-dir/player.dat")));
    }

    [Fact]
    public void ADamagedFile_IsKeptAside_AndLoadsAsNone()
    {
        string path = PathOf("player.dat");
        // Twelve bytes are not a whole cipher block, so decryption must fail. The file is then
        // moved aside with its bytes unchanged, which frees the path for a new save.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("not a cipher"));
        Assert.Null(ToolKit.LoadPlayerData(path));
        Assert.False(File.Exists(path));
        Assert.Equal("not a cipher", File.ReadAllText(path + ToolKit.DamagedSuffix));

        // A second damaged file does not replace the first one kept aside.
        File.WriteAllBytes(path, []);
        // An empty file counts as damaged as well. As the first name is taken, it gets a numbered
        // one.
        Assert.Null(ToolKit.LoadPlayerData(path));
        Assert.True(File.Exists(path + ToolKit.DamagedSuffix + ".1"));
        Assert.Equal("not a cipher", File.ReadAllText(path + ToolKit.DamagedSuffix));
        Assert.Equal(2, m_Host.Errors.Count(e => e.Contains("kept as")));
    }

    [Fact]
    public void ABadKeySetting_LeavesTheFileWhereItIs()
    {
        string path = PathOf("player.dat");
        Assert.True(ToolKit.SavePlayerData("first", path));
        Setting.DataFileKey = "bad";
        // With an unusable key nothing can be said about the file. Moving it aside as damaged
        // would cost the player a good save, which loads again once the key is right.
        Assert.Null(ToolKit.LoadPlayerData(path));
        Assert.True(File.Exists(path));
        Setting.DataFileKey = Setting.DefaultDataFileKey;
        Assert.Equal("first", ToolKit.LoadPlayerData(path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Result\":true,\"版本\":\"1.0.2\"}")]
    [InlineData("emoji 🎮 and a tab\t")]
    public void Scrambling_RoundTrips(string text)
    {
        Assert.Equal(text, ToolKit.XORDecrypt(ToolKit.XOREncrypt(text)));
    }

    [Fact]
    public void Scrambling_IsPositionModuloTheSetting()
    {
        // Computed outside the game with the same rule (byte i ^= i % 251).
        Assert.Equal("eyNQZndwanMqM355eWgiLfeYmvWIuTQtOig0KzIvPGI=", ToolKit.XOREncrypt("{\"Result\":true,\"版本\":\"1.0.2\"}"));

        byte[] zeros = new byte[300];
        // XOR works in place and returns the same array. On zeros the result is the mask itself:
        // index 250 gives 250, 251 starts again at 0, and 299 gives 48.
        Assert.Same(zeros, ToolKit.XOR(zeros));
        Assert.Equal(250, zeros[250]);
        Assert.Equal(0, zeros[251]);
        Assert.Equal(48, zeros[299]);

        Setting.XORModulus = 7;
        byte[] again = ToolKit.XOR(new byte[10])!;
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5, 6, 0, 1, 2 }, again);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(-1)]
    public void AModulusOutOfRange_IsRefused(int modulus)
    {
        Setting.XORModulus = modulus;
        Assert.Null(ToolKit.XOREncrypt("abc"));
        Assert.Null(ToolKit.XORDecrypt("YWJj"));
        // The byte version hands its input back unchanged on a bad modulus, while the text
        // versions return null. Each of the three calls logs one error.
        Assert.Equal(new byte[] { 5, 5 }, ToolKit.XOR([5, 5]));
        Assert.Equal(3, m_Host.Errors.Count);
    }

    /// <summary>
    /// The two inputs fail at different steps: the first is not Base64, the second decodes but is
    /// not valid UTF-8.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("/w==")] // one byte 0xFF: no UTF-8 text
    public void Descrambling_NonsenseIsNull(string reply)
    {
        Assert.Null(ToolKit.XORDecrypt(reply));
        Assert.Single(m_Host.Errors);
    }

    [Fact]
    public void GetRemainTime_UsesTheLocalisedUnitNames()
    {
        var names = new Dictionary<string, string> { ["Day"] = "天", ["Hour"] = "小时", ["Minute"] = "分", ["Second"] = "秒" };
        ToolKit.TextLookup = key => names.GetValueOrDefault(key);
        try
        {
            // Only the two largest units are shown. 93784 seconds are 1 day, 2 hours, 3 minutes
            // and 4 seconds, so minutes and seconds drop out.
            Assert.Equal("1天2小时", ToolKit.GetRemainTime(93784));
            Assert.Equal("2小时3分", ToolKit.GetRemainTime(7384));
            Assert.Equal("1分5秒", ToolKit.GetRemainTime(65));
            Assert.Equal("7秒", ToolKit.GetRemainTime(7));
            Assert.Equal("0秒", ToolKit.GetRemainTime(0));
            // Without a translation the key itself serves as the unit name.
            ToolKit.TextLookup = _ => null;
            Assert.Equal("7Second", ToolKit.GetRemainTime(7));
        }
        finally
        {
            // The lookup is static and would otherwise stay in place for later tests.
            ToolKit.Reset();
        }
    }

    [Theory]
    [InlineData("CN", "1天2小时", "1分钟5秒")]
    [InlineData("EN", "1d2h", "1m5s")]
    [InlineData("VN", "1 ngày 2 giờ ", "1 phút 5 giây ")]
    public void GetRemainTime_TakesTheUnitNamesFromTheShippedLocalisation(string language, string days, string minutes)
    {
        m_Host.Host.World.MakeCurrent();
        var table = Engine.UI.LocalizationTable.Of(m_Host.Host.World);
        // Both shipped tables must give the same texts. The spaces in the Vietnamese results, also
        // the one at the end, come from the unit names.
        foreach (string file in new[] { "content/text/Localization.json", "content/builtin/text/Localization.json" })
        {
            Assert.True(table.Load(File.ReadAllText(Path.Combine(TestTools.RepositoryFiles.Root, file))), file);
            table.Language = language;

            Assert.Equal(days, ToolKit.GetRemainTime(93784));
            Assert.Equal(minutes, ToolKit.GetRemainTime(65));
        }
    }
}
