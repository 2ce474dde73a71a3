using System.Diagnostics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using GameFramwork;

namespace Game.Tests.Update;

/// <summary>
/// One start of the game's update: a fresh headless host over a given persistent directory and packaged area, a
/// start canvas with the updater, and what it reported (progress, status, log, completions).
/// </summary>
internal sealed class UpdateRun : IDisposable
{
    public UpdateRun(string persistent, string packaged, string appVersion, string? server, string publicKey,
        IResUpdateView? view = null)
    {
        Host = GameHost.Headless(new HostOptions { PersistentDirectory = persistent, PackagedDirectory = packaged });
        Host.World.Log.AddSink(Logged.Add);
        Host.World.App!.Version = appVersion;
        Setting.ManifestPublicKey = publicKey;
        Setting.ServerURL = server;
        Setting.UrlReSetting = server is not null;
        Update = new SceneObject("StartCanvas").AddComponent<ResUpdate>();
        Update.WaitForSetServerURL = server is not null;
        Update.Channel = "test";
        Update.DownloadTimeoutSeconds = 5;
        Update.UpdatePersent += Progress.Add;
        Update.UpdateInfoText += Status.Add;
        Update.OnResUpdateOver += () => Completions++;
        if (view is not null) Update.InitResUpdateView(view);
        Persistent = persistent;
    }

    public HeadlessHost Host { get; }

    public ResUpdate Update { get; }

    public string Persistent { get; }

    public List<LogEntry> Logged { get; } = new();

    public List<float> Progress { get; } = new();

    public List<string> Status { get; } = new();

    public int Completions { get; private set; }

    public IEnumerable<string> Warnings => Logged.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message);

    public IEnumerable<string> Messages => Logged.Select(e => e.Message);

    /// <summary>Runs frames until the procedure has ended (the benchmark and transfers run on workers meanwhile).</summary>
    public UpdateRun Run()
    {
        var limit = Stopwatch.StartNew();
        while (Update.Procedure is not { IsCompleted: true })
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), "the update did not end");
            Host.RunFrame();
        }
        Host.RunFrame();
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The installed catalog, manifest and bundles are byte for byte those of <paramref name="build"/> (a packaged
    /// area), with <paramref name="manifest"/> as the installed manifest, and no backup is left.
    /// </summary>
    public static void AssertInstalled(string persistent, string build, string manifest)
    {
        string installed = ContentLayout.InstalledBundleDirectory(persistent);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentLayout.PackagedCatalogDirectory(build), ContentLayout.CatalogFileName)),
            File.ReadAllBytes(Path.Combine(persistent, ContentLayout.CatalogFileName)));
        Assert.Equal(File.ReadAllBytes(manifest), File.ReadAllBytes(Path.Combine(installed, BundleHelper.BundleInfoName)));
        foreach (string bundle in Directory.GetFiles(ContentLayout.PackagedBundleDirectory(build), "*" + ContentLayout.BundleExtension))
            Assert.Equal(File.ReadAllBytes(bundle), File.ReadAllBytes(Path.Combine(installed, Path.GetFileName(bundle))));
        Assert.False(Directory.Exists(Path.Combine(persistent, "oldBundles")), "a backup was left behind");
    }
}
