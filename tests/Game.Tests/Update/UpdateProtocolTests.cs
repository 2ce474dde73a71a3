/*
 * Checks the update protocol's calculations without a server or files: decoding the server's
 * answer, building the request address, reading the target version, choosing a patch set and
 * adding up the download. These follow the order in which an update uses them: the answer names an
 * address, the address gives the version, and the manifest's patch set gives the size to ask
 * about. Failures come back as false, null or an empty string rather than as exceptions, and the
 * cases pin down which input gives which.
 */
using System.Text;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Update;

public sealed class UpdateProtocolTests : HostedTest
{
    // Reads the game's settings at their defaults and changes none: a plain host, beside other classes.
    public UpdateProtocolTests() : base(gameHost: false)
    {
    }

    /// <summary>
    /// Scrambles with the game's own routine, so the cases stay readable as JSON and follow any
    /// change in the scrambling.
    /// </summary>
    private static string Scrambled(string json) => ToolKit.XOREncrypt(json)!;

    /// <summary>
    /// Each row holds the JSON text, then the expected VersionResult, Result, UpType, Notice and
    /// ForceUp, in the order of the test's parameters.
    /// </summary>
    public static TheoryData<string, string?, bool, int, string?, bool> Answers => new()
    {
        { """{"VersionResult":"http://cdn/patch-1.1.62","Result":true,"UpType":0,"Notice":"新版本","ForceUp":true}""",
            "http://cdn/patch-1.1.62", true, 0, "新版本", true },
        // Missing members keep their defaults: no UpType means a content update check.
        { """{"VersionResult":"http://cdn/patch-1.1.62","Result":true}""", "http://cdn/patch-1.1.62", true, 0, null, false },
        { "{}", null, false, 0, null, false },
        { """{"Result":false,"UpType":1,"Notice":"n"}""", null, false, 1, "n", false },
        // Member names are matched exactly; another spelling is an unknown member and ignored.
        { """{"result":true,"uptype":1}""", null, false, 0, null, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void DecodesTheScrambledJsonAnswer(string json, string? versionResult, bool result, int upType, string? notice, bool forceUp)
    {
        // The decoder's reason is passed as the assertion message, so a failing row explains
        // itself.
        Assert.True(UpdateProtocol.TryDecodeAnswer(Scrambled(json), out var answer, out string? error), error);
        Assert.Equal((versionResult, result, upType, notice, forceUp),
            (answer.VersionResult, answer.Result, answer.UpType, answer.Notice, answer.ForceUp));
    }

    /// <summary>
    /// Each row pairs a body with a fragment of the reason. The rows follow the decoding: an empty
    /// body, then bad Base64, then text that is not valid JSON for the answer, and last a JSON
    /// null. The number given as a string shows that values are not converted.
    /// </summary>
    public static TheoryData<string?, string> Undecodable => new()
    {
        { null, "empty" },
        { "  ", "empty" },
        { "%%% not base64", "not scrambled Base64" },
        { Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"Result\":true}")), "JSON" }, // plain, never scrambled
        { Scrambled("[1,2]"), "JSON" },
        { Scrambled("null"), "not a JSON object" },
        { Scrambled("""{"UpType":"1"}"""), "JSON" },
        { Scrambled("""{"Result":true} trailing"""), "JSON" },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void AnAnswerThatIsNotAScrambledObjectFailsWithAReason(string? body, string reason)
    {
        Assert.False(UpdateProtocol.TryDecodeAnswer(body, out var answer, out string? error));
        // A failed decode hands back no half-filled answer.
        Assert.Null(answer);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(false, "http://127.0.0.1:8080/GetVersion?Platform=android_taptap&ClientVersion=1.0.3")]
    [InlineData(true, "http://127.0.0.1:8080/GetVersion?Platform=ios_taptap&ClientVersion=1.0.3")]
    public void RequestAddressConcatenatesServerPlatformChannelAndVersion(bool isIos, string expected) =>
        Assert.Equal(expected, UpdateProtocol.RequestUrl("http://127.0.0.1:8080", isIos, "taptap", "1.0.3"));

    /// <summary>
    /// Without a marker the first six characters are skipped: after "http:/" the rest begins with
    /// the second slash, which is why the expected text starts with one. "short" has only five
    /// characters and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("http://cdn/res/patch-1.1.62", "1.1.62")]
    [InlineData("http://cdn/patch-a/patch-b", "a/patch-b")] // the first occurrence counts
    [InlineData("http://cdn/res/1.1.62", "/cdn/res/1.1.62")] // no marker: from the seventh character on
    [InlineData("short", "")]
    [InlineData("http://cdn/patch-", "")]
    [InlineData(null, "")]
    public void TargetVersionIsTheTextAfterTheFirstPatchMarker(string? address, string expected) =>
        Assert.Equal(expected, UpdateProtocol.TargetVersion(address));

    /// <summary>
    /// Builds a manifest with one patch set per given starting version. The catalog names c0, c1
    /// and so on tell sets with equal versions apart.
    /// </summary>
    private static BundleInfo Remote(params string[] setVersions)
    {
        var info = new BundleInfo { Version = "1.1.62" };
        foreach (string version in setVersions)
            info.UpdateInfo.Add(new UpdateBundleInfo { Version = version, CatalogPatchFile = "c" + info.UpdateInfo.Count });
        return info;
    }

    /// <summary>
    /// A patch set fits only the version it starts from, so the choice must be unique: no match and
    /// two matches both give null, and the position in the list does not matter.
    /// </summary>
    [Fact]
    public void ExactlyOnePatchSetFromTheLocalVersionIsChosen()
    {
        var remote = Remote("1.1.59", "1.1.61", "1.1.60");
        Assert.Same(remote.UpdateInfo[1], UpdateProtocol.ChoosePatchSet(remote, "1.1.61"));

        Assert.Null(UpdateProtocol.ChoosePatchSet(Remote("1.1.59", "1.1.60"), "1.1.61")); // none
        Assert.Null(UpdateProtocol.ChoosePatchSet(Remote("1.1.61", "1.1.60", "1.1.61"), "1.1.61")); // two
        Assert.Null(UpdateProtocol.ChoosePatchSet(Remote(), "1.1.61"));
    }

    /// <summary>
    /// Versions are not parsed or trimmed: 061 differs from 61, and a trailing space is enough to
    /// prevent a match.
    /// </summary>
    [Fact]
    public void VersionsCompareAsExactStrings()
    {
        Assert.Null(UpdateProtocol.ChoosePatchSet(Remote("1.1.061"), "1.1.61"));
        Assert.Null(UpdateProtocol.ChoosePatchSet(Remote("1.1.61 "), "1.1.61"));
        Assert.NotEqual("1.1.61", UpdateProtocol.TargetVersion("http://cdn/patch-1.1.061"));
    }

    [Fact]
    public void DownloadSizeIsEveryPatchLengthPlusTheCatalogPatch()
    {
        var set = new UpdateBundleInfo
        {
            CatalogPatchSize = 100,
            Infos = [new SingleBundleUpdateInfo { Length = 1000 }, new SingleBundleUpdateInfo { Length = 24 }],
        };
        // 1000 + 24 for the bundles plus 100 for the catalog patch.
        Assert.Equal(1124, UpdateProtocol.DownloadSize(set));

        // The true sum is now 1124 more than an int can hold.
        set.Infos.Add(new SingleBundleUpdateInfo { Length = int.MaxValue });
        Assert.Equal(int.MaxValue, UpdateProtocol.DownloadSize(set)); // saturates instead of wrapping negative
    }
}
