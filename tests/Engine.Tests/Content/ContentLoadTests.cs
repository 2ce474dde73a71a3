/*
 * Checks asset loading through the whole path: packed files on disk, a worker that reads them, and
 * frames on the main thread that complete the handles. Most tests build a content tree, open a
 * host on it, start loads and run frames until the handles are done. Beyond the loaded values they
 * check timing, sharing by reference count, progress, reloads and failures. BeforeAssetRead lets a
 * test hold the worker back, and OpenBundleCount and LoadedAssetCount show what the system still
 * holds. The content is declared before the host, so the host is disposed first and the files are
 * deleted after it.
 */
using TestTools;
using System.Diagnostics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Content;

public sealed class ContentLoadTests
{
    [Fact]
    public void LoadsEachKindByAddressInALaterFrame()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var system = host.World.Content;

        var text = system.LoadAsset<TextAsset>("Localization");
        // The worker has posted its result, but only a frame completes the handle.
        var clock = Stopwatch.StartNew();
        while (host.World.MainThread.Pending == 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Yield();
        Assert.Equal(ContentStatus.None, text.Status);
        Assert.Null(text.Result);

        var texture = system.LoadAsset<Texture>("Checker");
        var clip = system.LoadAsset<Engine.Animation.AnimationClip>("Walk");
        var template = system.LoadAsset<ObjectTemplate>("Crate");

        Assert.Equal(SampleContent.Localization, host.Loaded(text).Text);
        Assert.Equal("Localization", text.Result!.Name);
        Assert.Equal(1f, text.PercentComplete);
        var image = host.Loaded(texture);
        Assert.Equal((2, 2), (image.Width, image.Height));
        // GetPixel counts y from the bottom: with two rows, y = 1 is the top row, where the sample
        // has its red pixel, and y = 0 is the blue row below.
        Assert.Equal(new Color(1, 0, 0), image.GetPixel(0, 1)); // top left: rows are kept top first
        Assert.Equal(new Color(0, 0, 1), image.GetPixel(0, 0));
        Assert.Equal(30, host.Loaded(clip).FrameCount);
        Assert.Equal("Crate", host.Loaded(template).Name);
    }

    /// <summary>
    /// Starts one load from inside a frame and notes the frame numbers of its start and its
    /// completion, which a test outside the frame loop could not observe exactly. A value of -1
    /// means "not yet".
    /// </summary>
    private sealed class LoadsInItsFrame : Engine.Core.Component
    {
        public int StartFrame = -1;
        public int CompletedFrame = -1;

        protected override void OnFrame()
        {
            // OnFrame runs again in later frames; without this guard each would start another load
            // and move StartFrame.
            if (StartFrame >= 0) return;
            StartFrame = World.Clock.FrameCount;
            World.Content.LoadAsset<TextAsset>("Fighter").Completed += _ => CompletedFrame = World.Clock.FrameCount;
        }
    }

    [Fact]
    public void ALoadOfAnAssetAlreadyHeldStillCompletesInTheNextFrame()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        host.Loaded(host.World.Content.LoadAsset<TextAsset>("Fighter")); // held: the next load has nothing to read
        var loader = new Engine.Core.SceneObject("Loader", host.World).AddComponent<LoadsInItsFrame>();
        // One frame to start the load, the next to complete it, and one to spare.
        host.RunFrames(3);
        // Also proves that OnFrame ran at all, since the field starts at -1.
        Assert.True(loader.StartFrame > 0);
        Assert.Equal(loader.StartFrame + 1, loader.CompletedFrame);
    }

    [Fact]
    public void TemplateSharesTheTextureItNames()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var template = host.Loaded(host.World.Content.LoadAsset<ObjectTemplate>("Crate"));
        var texture = host.Loaded(host.World.Content.LoadAsset<Texture>("Checker"));

        var crate = template.Instantiate(host.World)!;
        // The template names its texture by address only. Same instance, not just equal pixels:
        // loading the texture directly must give the object that the template already brought in.
        Assert.Same(texture, crate.GetComponent<MeshRenderer>()!.Material.Texture);
        Assert.Equal(2, host.World.Content.OpenBundleCount); // templates and sprites, both held by the handles
    }

    [Fact]
    public void LoadsByLabelInAddressOrderOrOneAssetByAddress()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var seen = new List<string>();
        // The callback runs once for each asset, and its order is checked apart from the order of
        // the result list.
        var tables = host.Loaded(host.World.Content.LoadAssetsByLabel<TextAsset>("Json", t => seen.Add(t.Name)));
        Assert.Equal(["Fighter", "Monster"], tables.Select(t => t.Name));
        Assert.Equal(["Fighter", "Monster"], seen);
        Assert.Equal("""[{ "Sid": 2, "Life": 10, "RoundSpeed": 1 }]""", tables[1].Text);

        // "Crate" is not a label in the sample, so the key is taken as an address and the list has
        // one entry.
        var single = host.Loaded(host.World.Content.LoadAssetsByLabel<ObjectTemplate>("Crate"));
        Assert.Equal("Crate", Assert.Single(single).Name);
    }

    /// <summary>
    /// The worker is let through one asset at a time, with a frame after each step, so that the
    /// fraction can be seen between 0 and 1. Left alone, the worker could finish all five small
    /// files before the first frame and only 0 and 1 would appear.
    /// </summary>
    [Fact]
    public void CompletionFractionRisesWhileTheLoadRunsAndEndsAtOne()
    {
        var content = new BuiltContent().Write("tables/folder.json", """{ "labels": ["Json"] }""");
        for (int i = 0; i < 5; i++) content.Write($"tables/T{i}.json", "[]");
        using var _ = content.Build();
        using var host = content.Host();
        using var gate = new SemaphoreSlim(0);
        // Each read uses up one permit. The time limit keeps a worker from hanging forever if the
        // test stops releasing.
        host.World.Content.BeforeAssetRead = _ => gate.Wait(TimeSpan.FromSeconds(10));

        var handle = host.World.Content.LoadAssetsByLabel<TextAsset>("Json");
        var fractions = new List<float> { handle.PercentComplete };
        // The cap on the count turns a load that never ends into a failed status assertion below
        // instead of an endless loop.
        while (!handle.IsDone && fractions.Count < 1000)
        {
            gate.Release();
            // Let the worker take the next asset (or post its result) before the frame looks at the fraction.
            var clock = Stopwatch.StartNew();
            // A count of 0 means the worker took the permit. After the last asset nobody takes it
            // any more, so a pending main-thread post ends the wait too.
            while (gate.CurrentCount > 0 && host.World.MainThread.Pending == 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
                Thread.Yield();
            host.RunFrame();
            fractions.Add(handle.PercentComplete);
        }

        Assert.Equal(ContentStatus.Succeeded, handle.Status);
        Assert.Equal(0f, fractions[0]);
        Assert.Equal(1f, fractions[^1]);
        // Compares each fraction with the one after it; equal neighbours pass, because a frame may
        // see no progress.
        Assert.True(fractions.Zip(fractions.Skip(1)).All(p => p.Second >= p.First), string.Join(" ", fractions));
        // Asks for three values in between although five assets are read, which leaves room for
        // steps that no frame happened to see.
        Assert.True(fractions.Count(f => f is > 0f and < 1f) >= 3, string.Join(" ", fractions));
    }

    /// <summary>
    /// These names are matched as strings in two switches of the test below: the first damages the
    /// files, the second starts a load and sets the expected text. A name missing from the first
    /// leaves the content intact; one missing from the second loads "Localization" and expects
    /// "damaged".
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "missing address", "wrong asset type", "unknown label", "truncated bundle", "garbage bundle", "missing bundle",
        "missing catalog", "empty address", "altered entry",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresCompleteAsFailedWithTheirErrorAndTheGameGoesOn(string failure)
    {
        using var content = SampleContent.Make();
        string textBundle = Path.Combine(content.BundleDirectory, "text.bundle");
        byte[] bundle = File.ReadAllBytes(textBundle);
        // The damage is done before the host exists, so the content system never sees the intact
        // files.
        switch (failure)
        {
            case "truncated bundle": File.WriteAllBytes(textBundle, bundle[..(bundle.Length / 2)]); break;
            // The cast keeps the low byte, so the values wrap (i = 7 gives 259, stored as 3) and
            // the garbage is the same in every run.
            case "garbage bundle": File.WriteAllBytes(textBundle, Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray()); break;
            case "missing bundle": File.Delete(textBundle); break;
            // The bundle is a zip file: its local header has 30 fixed bytes, with the name length
            // at 26 and the extra field's length at 28. A 10-byte name and no extra field put the
            // changed byte at 30 + 10 + 0 + 1 = 41. XOR with a nonzero value is certain to change
            // it.
            case "altered entry":
                // One byte of the entry's compressed data, just after its local header and name.
                bundle[30 + BitConverter.ToUInt16(bundle, 26) + BitConverter.ToUInt16(bundle, 28) + 1] ^= 0x55;
                File.WriteAllBytes(textBundle, bundle);
                break;
            case "missing catalog": File.Delete(Path.Combine(content.PackagedDirectory, "Android", "catalog.json")); break;
        }
        using var host = content.Host();
        var errors = new List<string>();
        // Attached before the load starts, because a failure must reach the log as well as the
        // handle.
        host.World.Log.MessageLogged += e => { if (e.Severity == LogSeverity.Error) errors.Add(e.Message); };
        var system = host.World.Content;

        ContentHandle handle;
        string expected;
        switch (failure)
        {
            case "missing address": (handle, expected) = (system.LoadAsset<TextAsset>("Nowhere"), "\"Nowhere\""); break;
            case "wrong asset type": (handle, expected) = (system.LoadAsset<Texture>("Localization"), "not a Texture"); break;
            case "unknown label": (handle, expected) = (system.LoadAssetsByLabel<TextAsset>("Nothing"), "no label or address \"Nothing\""); break;
            case "missing catalog": (handle, expected) = (system.LoadAsset<TextAsset>("Localization"), "catalog"); break;
            case "empty address": (handle, expected) = (system.InstantiateAsync(""), "empty address"); break;
            case "missing bundle": (handle, expected) = (system.LoadAsset<TextAsset>("Localization"), "text.bundle"); break;
            // Takes the truncated, garbage and altered bundles, which are all reported in the same
            // words.
            default: (handle, expected) = (system.LoadAsset<TextAsset>("Localization"), "damaged"); break;
        }
        // Calls RunUntil directly, since the handle is held here as the untyped base that Finish
        // does not accept.
        Frames.RunUntil(host, () => handle.IsDone, "the failed load's end", Frames.WorkerLimit);

        Assert.Equal(ContentStatus.Failed, handle.Status);
        Assert.Contains(expected, handle.Error);
        // A failed load counts as finished, so its fraction is 1 and not the point where it
        // stopped.
        Assert.Equal(1f, handle.PercentComplete);
        Assert.Contains(errors, e => e.Contains(expected));
        Assert.Equal(0, system.OpenBundleCount); // a failed load holds nothing
        // Other content still loads.
        if (failure != "missing catalog") Assert.Equal("Crate", host.Loaded(system.LoadAsset<ObjectTemplate>("Crate")).Name);
    }

    [Fact]
    public void TwoAssetsOfOneNameFailALabelLoadNamingBoth()
    {
        // addresses.json gives the second file an address of its own, so the two differ by address
        // but share the name "Fighter". The label on the tables folder reaches its subfolder too,
        // which brings both into one load.
        using var content = new BuiltContent()
            .Write("tables/folder.json", """{ "labels": ["Json"] }""")
            .Write("tables/Fighter.json", "[]")
            .Write("tables/old/Fighter.json", "[]")
            .Write("tables/old/addresses.json", """{ "Fighter.json": "OldFighter" }""")
            .Build();
        using var host = content.Host();
        var handle = host.Finish(host.World.Content.LoadAssetsByLabel<TextAsset>("Json"));
        Assert.Equal(ContentStatus.Failed, handle.Status);
        Assert.Contains("\"Fighter\": \"Fighter\" and \"OldFighter\"", handle.Error);
        Assert.Equal(0, host.World.Content.LoadedAssetCount); // what it had loaded is given back
    }

    [Fact]
    public void LoadedAssetsAreSharedUntilEveryHandleIsReleased()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var system = host.World.Content;
        var first = host.Finish(system.LoadAsset<TextAsset>("Fighter"));
        var second = host.Finish(system.LoadAsset<TextAsset>("Fighter"));
        var other = host.Finish(system.LoadAssetsByLabel<TextAsset>("Json"));
        Assert.Same(first.Result, second.Result);
        Assert.Same(first.Result, other.Result![0]);
        // Three handles, but Fighter and Monster share a bundle, so it is opened once.
        Assert.Equal(1, system.OpenBundleCount);

        first.Release();
        second.Release();
        // Releasing the same handle twice must count once; otherwise it would use up the hold that
        // the label load still has.
        second.Release();
        Assert.Equal(1, system.OpenBundleCount);
        other.Release();
        Assert.Equal(0, system.OpenBundleCount);
        Assert.Equal(0, system.LoadedAssetCount);
        Assert.False(other.IsValid);
        // Loading again opens the bundle anew.
        Assert.Equal("Fighter", host.Loaded(system.LoadAsset<TextAsset>("Fighter")).Name);
    }

    [Fact]
    public void AfterAReloadLoadsReadTheReplacedFilesWhileHeldAssetsStay()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var system = host.World.Content;
        var old = host.Loaded(system.LoadAsset<TextAsset>("Fighter"));

        // As an update does: new bundle files and catalog in place, then the catalog is read again.
        content.Write("tables/Fighter.json", "[]").Write("tables/Knight.json", "[]").Build();
        system.ReloadCatalog();
        Assert.Equal("[]", host.Loaded(system.LoadAsset<TextAsset>("Fighter")).Text);
        Assert.Equal("Knight", host.Loaded(system.LoadAsset<TextAsset>("Knight")).Name);
        // Checked last, after the new Fighter was loaded from the same address, to show that the
        // held asset was not overwritten.
        Assert.Equal("""[{ "Sid": 1 }]""", old.Text);
    }

    [Fact]
    public void AwaitingAHandleResumesOnTheMainThreadAfterCompletion()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        // The test's own thread runs the frames, which makes it the main thread of this host.
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        string? text = null;
        async Task LoadAsync()
        {
            var asset = await host.World.Content.LoadAsset<TextAsset>("Localization");
            resumedOn = Environment.CurrentManagedThreadId;
            text = asset?.Text;
        }
        // Runs up to the await and returns; the rest of the method needs the frames below.
        var task = LoadAsync();
        // A task that threw is completed too. In that case resumedOn is still -1 and the next
        // assertion fails.
        Frames.RunUntil(host, () => task.IsCompleted, "the awaited load", Frames.WorkerLimit);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(SampleContent.Localization, text);
    }
}
