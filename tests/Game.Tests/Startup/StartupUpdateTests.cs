/*
 * Plays a content update from a local server through the complete start-up. The fixture builds an
 * old and a newer content version, signs the patches between them and serves them, once for the
 * whole class. Each test starts the game on the old version with the server's address and the
 * public key, then lets the player or the host's option answer the download question, or leaves it
 * unanswered. The result shows in ResUpdate.ResourceVersion, the recorded stages and the log.
 */
using System.Security.Cryptography;
using ContentBuilder;
using ContentBuilder.Patching;
using DevServer;
using Engine.Content;
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>
/// The game's content as version 1.1.61 (packaged) and 1.1.62 (on the dev server, with a changed localisation
/// text), the signed patch directory between them, and the dev server on loopback offering 1.1.62 to every client.
/// </summary>
public sealed class StartupUpdateContent : IAsyncLifetime
{
    /// <summary>
    /// A constant, so that it can also stand in the InlineData attribute below.
    /// </summary>
    public const string NewVersion = "1.1.62";

    /// <summary>
    /// Made anew for each fixture; the patch directory is signed with it, and only the public half
    /// is handed to the game under test.
    /// </summary>
    private readonly ECDsa m_Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private DevServerHost? m_Server;

    public StartupContent Game { get; } = new();

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "game-startup-update-" + Guid.NewGuid().ToString("N"));

    public string Old => Path.Combine(Root, "v61");

    public string PublicKey => m_Key.ExportSubjectPublicKeyInfoPem();

    /// <summary>
    /// Empty until InitializeAsync has started the server, since the port is not known earlier.
    /// </summary>
    public string ServerUrl { get; private set; } = "";

    /// <summary>
    /// The order matters: the old version is built before the text is changed, the newer one after
    /// it, the patches need both, and the server needs the finished patch directory. The change is
    /// made in a copy, so the repository's content stays as it is.
    /// </summary>
    public async Task InitializeAsync()
    {
        string content = Path.Combine(Root, "content");
        CopyTree(Path.Combine(Game.Repository, "content"), content);
        string scripts = Path.Combine(AppContext.BaseDirectory, "GameScriptFixture", "GameScriptFixture.dll");
        Build(new BuildOptions(content, Old) { Force = true, ScriptAssembly = scripts });
        string text = Path.Combine(content, "text", "Localization.json");
        string table = File.ReadAllText(text);
        // Replace leaves the text alone when the pattern is not found, and both versions would
        // then carry the same texts; this check stops the fixture first.
        Assert.Contains("\"CN\": {", table);
        File.WriteAllText(text, table.Replace("\"CN\": {", "\"CN\": {\n    \"UpdateMarker\": \"新版本\",", StringComparison.Ordinal));
        string newer = Path.Combine(Root, "v62");
        Build(new BuildOptions(content, newer) { Force = true, ScriptAssembly = scripts, Version = NewVersion });
        string patches = Path.Combine(Root, "patches");
        PatchDirectoryBuilder.Build(Old, newer, patches, m_Key);

        string config = Path.Combine(Root, "rules.json");
        // With two dollar signs single braces are plain JSON and only the doubled ones insert a
        // value. The rule list is empty, so the default answer applies to each request.
        File.WriteAllText(config, $$"""{ "rules": [], "default": { "answer": "content", "contentVersion": "{{NewVersion}}" } }""");
        // Port 0 lets the system choose a free port; the address is read back from the running
        // server.
        m_Server = await DevServerHost.StartAsync(new DevServerOptions { Port = 0, ConfigPath = config, PatchesDir = patches });
        ServerUrl = m_Server.Address.TrimEnd('/');
    }

    /// <summary>
    /// The server is stopped before the directory it serves is deleted. It is null if the set-up
    /// failed before starting it. An IOException from the deletion is ignored, which also covers a
    /// root that was never created.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (m_Server is not null) await m_Server.DisposeAsync();
        m_Key.Dispose();
        Game.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Build(BuildOptions options)
    {
        var report = ContentBuild.Run(options);
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    /// <summary>
    /// Directories are made first because File.Copy does not create them; the target itself is made
    /// separately for a source without subdirectories. A file text/a.json below the source lands at
    /// text/a.json below the target, and an existing file makes the copy throw.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

[Collection("GameStatics")]
public sealed class StartupUpdateTests : IClassFixture<StartupUpdateContent>
{
    private readonly StartupUpdateContent m_Content;

    public StartupUpdateTests(StartupUpdateContent content) => m_Content = content;

    [Fact]
    public void APendingContentUpdateIsAppliedBeforeTheScriptsAndTheGameStartsOnIt()
    {
        using var run = new StartupRun(m_Content.Game, m_Content.Old, waitForServer: true);
        // The key and address are set before any of the frames below are run, with UrlReSetting
        // last, since this run was created with waitForServer.
        Setting.ManifestPublicKey = m_Content.PublicKey;
        Setting.ServerURL = m_Content.ServerUrl;
        Setting.UrlReSetting = true;
        string? versionAtEnd = null;
        // Keeps the version seen at the first call, by which time the update must already be
        // applied.
        FramworkEventManager.OnSDKInitOver.AddEventHandler(() => versionAtEnd ??= ResUpdate.ResourceVersion);
        // The player agrees to the download when the canvas asks.
        bool asked = false;
        // The condition runs before each frame, so it can also act as the player. The canvas is
        // missing in the first frames, hence the null checks, and the flag keeps the button from
        // being pressed twice.
        run.RunUntil(r =>
        {
            var view = GameInit.Ins?.GetComponentInChildren<ResUpdateView>(includeInactive: true);
            if (!asked && view?.confirmFrame is { ActiveSelf: true })
            {
                asked = true;
                Assert.Equal(StartupStage.WaitingForPlayer, r.Startup.Stage);
                Assert.StartsWith("the content update asks whether to download ", r.Startup.Question);
                view.yes!.OnClick.Invoke();
            }
            return r.Events.Contains("OnGameStart");
        });

        Assert.True(asked, "the download was not asked about");
        Assert.Equal([StartupStage.Updating, StartupStage.WaitingForPlayer, StartupStage.Updating, StartupStage.LoadingScripts],
            run.Stages.Take(4));
        Assert.Contains(run.Messages(LogSeverity.Normal), m => m.StartsWith("url   :") && m.Contains("Platform=android_official&"));
        Assert.Equal(["OnResUpdateOver", "OnInitOver", "OnSDKInitOver", "InitJsonOver", "InitResPoolOver", "OnGameStart"], run.Events);
        Assert.Contains("update to version: " + StartupUpdateContent.NewVersion, run.Messages(LogSeverity.Normal));
        Assert.Equal(StartupUpdateContent.NewVersion, versionAtEnd);
        // The texts come from the updated content once the scripts are asked for.
        Assert.Equal("content", Engine.UI.LocalizationTable.Of(run.Host.World).Source);
        // The marker exists only in the newer build, so finding it proves that the patched text is
        // in use and not just a new version number.
        Assert.Equal("新版本", Engine.UI.Localization.Get("UpdateMarker"));
        Assert.Equal(1f, run.Progress[^1]);
        Assert.Empty(run.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// Hands the address, key and answer over as start-up options, where the test above sets the
    /// static settings itself.
    /// </summary>
    private StartupRun AnsweredRun(UpdateAnswer answer)
    {
        var run = new StartupRun(m_Content.Game, m_Content.Old, waitForServer: true, options: new StartupOptions
        {
            ServerUrl = m_Content.ServerUrl,
            ManifestPublicKey = m_Content.PublicKey,
            UpdateAnswer = answer,
        });
        return run;
    }

    [Theory]
    [InlineData(UpdateAnswer.Accept, StartupUpdateContent.NewVersion)]
    [InlineData(UpdateAnswer.Decline, "1.1.61")]
    public void AnAnswerGivenByTheHostIsTakenWithoutAskingThePlayer(UpdateAnswer answer, string version)
    {
        using var run = AnsweredRun(answer);
        bool asked = false;
        run.RunUntil(r =>
        {
            // Collected over all frames, because a question shown briefly and closed again would
            // be missed by a check at the end.
            asked |= GameInit.Ins?.GetComponentInChildren<ResUpdateView>(includeInactive: true)?.confirmFrame is { ActiveSelf: true };
            return r.Startup.IsOver;
        });

        Assert.False(asked);
        Assert.Equal(StartupStage.Started, run.Startup.Stage);
        Assert.DoesNotContain(StartupStage.WaitingForPlayer, run.Stages);
        Assert.Equal(version, ResUpdate.ResourceVersion);
        Assert.Contains(run.Messages(LogSeverity.Normal), m => m.Contains(answer == UpdateAnswer.Accept ? "is accepted as" : "is declined as"));
    }

    [Fact]
    public void AnUnattendedStartThatMeetsTheQuestionSaysSoAndDoesNotStart()
    {
        using var run = AnsweredRun(UpdateAnswer.Ask);

        Assert.False(new StartupWatch(run.Host).Run(30, playerPresent: false, out string message));

        Assert.Equal(StartupStage.WaitingForPlayer, run.Startup.Stage);
        Assert.StartsWith("The start-up needs an answer and nobody is there to give it: the content update asks whether to download ", message);
        Assert.Contains("--accept-update or --decline-update", message);
        // A run of a number of frames meets it the same way; with a player at the window it just waits.
        var frames = new StartupWatch(run.Host);
        // The start still stands at the same question, so a second watch on this host gives up
        // with the same message and does not report its 1000 frames as run.
        Assert.False(frames.RunFrames(1000, playerPresent: false, out string? unanswered));
        Assert.Equal(message, unanswered);
        Assert.True(frames.RunFrames(10, playerPresent: true, out _));
        Assert.Equal(StartupStage.WaitingForPlayer, run.Startup.Stage);
    }
}
