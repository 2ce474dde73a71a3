/*
 * Checks how texts are looked up by key in the current language, and which source the table is
 * read from. The static Localization calls and the LocalizationTable of the host's world act on
 * the same state, so the tests write through one and read through the other. The first test hands
 * the table over as a string and can look at the texts at once. The second reads files, so it runs
 * frames until the read or the switch of source is complete.
 */
using TestTools;
using Engine.Content;
using Engine.Tests.Content;
using Engine.Tests.Platform;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LocalizationTests
{
    /// <summary>
    /// Only CN holds Tip_EventWarning, so a switch to VN shows what a key does that exists in
    /// another language but not in the current one.
    /// </summary>
    private const string Table = """
        // languages, then keys
        { "CN": { "Start": "开始", "Tip_EventWarning": "队伍正在行动" }, "EN": { "Start": "Start" }, "VN": { "Start": "Bắt đầu" } }
        """;

    [Fact]
    public void TextsComeByKeyInTheCurrentLanguageAndAMissingKeyGivesTheKey()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var table = LocalizationTable.Of(host.World);
        int changes = 0;
        table.Changed += () => changes++;
        Assert.True(Localization.Load(Table));
        Assert.Equal("开始", Localization.Get("Start"));
        Assert.Equal("队伍正在行动", table.Get("Tip_EventWarning"));

        Localization.Language = "VN";
        Assert.Equal("Bắt đầu", Localization.Get("Start"));
        // CN has a text for this key, yet the key itself comes back: no other language is
        // searched.
        Assert.Equal("Tip_EventWarning", Localization.Get("Tip_EventWarning"));
        Assert.False(table.TryGet("Nothing", out var text));
        Assert.Equal("Nothing", text);
        // The table has no JP; the switch still takes effect and is the third change counted,
        // after the load and VN.
        Localization.Language = "JP";
        Assert.Equal("Start", Localization.Get("Start"));
        Assert.Equal(["CN", "EN", "VN"], table.Languages);
        Assert.Equal(3, changes);

        // A damaged table is logged and the texts in hand stay.
        Localization.Language = "EN";
        var errors = new List<string>();
        host.World.Log.AddSink(e => errors.Add(e.Message));
        Assert.False(table.Load("{ \"CN\": [1, 2] "));
        Assert.Single(errors);
        Assert.Equal("Start", table.Get("Start"));
        Assert.True(table.Exists("Start"));
    }

    [Fact]
    public void TheSourceSwitchesFromTheBuiltInResourcesToTheContentWithIsUpdate()
    {
        // Both sources hold the same key with different texts, so the text alone tells which one
        // was read. The host is declared last and therefore disposed first, before the directories
        // it reads from.
        using var content = new BuiltContent()
            .Write("texts/Localization.json", """{ "CN": { "Start": "开始（更新）" } }""")
            .Build();
        using var builtIn = new TempDirectory();
        Directory.CreateDirectory(builtIn.Combine("texts"));
        File.WriteAllText(builtIn.Combine("texts", "Localization.json"), """{ "CN": { "Start": "开始" } }""");
        using var host = content.Host();
        host.World.Content.BuiltInDirectory = builtIn.Path;
        var table = LocalizationTable.Of(host.World);

        // Set up as the start-up does: built-in source, then the language, which reads the table.
        Localization.IsUpdate = true;
        Localization.Language = "CN";
        Assert.Equal("Start", table.Get("Start")); // reads complete in a later frame
        Frames.RunUntil(host, () => table.IsLoaded, "the localisation table's read", Frames.WorkerLimit);
        Assert.Equal("开始", table.Get("Start"));
        Assert.Equal("built-in resources", table.Source);

        // Shows that the content can deliver its own table, while the built-in one is still in
        // use, before the switch below depends on it.
        var loaded = host.Loaded(host.World.Content.LoadAsset<TextAsset>(LocalizationTable.AssetName));
        Assert.NotNull(loaded);
        Localization.IsUpdate = false;
        Frames.RunUntil(host, () => table.Source == "content", "the switch to the content", Frames.WorkerLimit);
        Assert.Equal("开始（更新）", Localization.Get("Start"));

        Localization.IsUpdate = true;
        Frames.RunUntil(host, () => table.Source == "built-in resources", "the switch back to the built-in resources", Frames.WorkerLimit);
        Assert.Equal("开始", Localization.Get("Start"));
    }
}
