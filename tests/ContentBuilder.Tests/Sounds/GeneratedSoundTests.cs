/*
 * Takes sound descriptions through the whole content build. The good one goes on into a headless
 * host, which loads the clip from the packaged output, so builder and runtime are checked against
 * each other; the bad one must stop the build before a bundle is written.
 */
using Engine.Audio;
using Engine.Hosting;
using TestTools;

namespace ContentBuilder.Tests.Sounds;

/// <summary>A sound description in the content folder reaches the game as a clip it loads by address.</summary>
public sealed class GeneratedSoundTests
{
    private const string Beep = """{ "peak": 0.6, "layers": [ { "wave": "sine", "frequency": 880, "duration": 0.25, "release": 0.05 } ] }""";

    [Fact]
    public void ASoundDescriptionIsBuiltIntoAClipThatLoadsByAddress()
    {
        using var tree = new SourceTree().Write("sounds/beep.json", Beep);
        var report = tree.Build();
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        using var host = new HeadlessHost(new HostOptions { PersistentDirectory = tree.Out("persistent") });
        host.World.Content.ConfigurePackaged(tree.Out());
        var handle = host.World.Content.LoadAsset<SoundClip>("beep");
        // LoadAsset returns before the clip is ready, so frames run until the handle is done;
        // Result and Error are read after that.
        Frames.RunUntil(host, () => handle.IsDone, "the clip's load", Frames.WorkerLimit);
        var clip = handle.Result ?? throw new InvalidOperationException(handle.Error);
        // 0.25 s held plus 0.05 s release is 0.3 s.
        Assert.InRange(clip.Length, 0.25f, 0.35f);
        Assert.True(clip.FrameCount > 0);
    }

    [Fact]
    public void ABadSoundDescriptionFailsTheBuildAndWritesNothing()
    {
        using var tree = new SourceTree().Write("sounds/beep.json", """{ "layers": [ { "wave": "kazoo" } ] }""");
        var report = tree.Build();
        Assert.False(report.Succeeded);
        Assert.Contains(report.Errors, e => e.ToString().Contains("beep.json"));
        string bundles = Engine.Content.ContentLayout.PackagedBundleDirectory(tree.Out());
        // A missing directory also counts as nothing written, and is tested first because
        // EnumerateFiles would throw on it.
        Assert.False(Directory.Exists(bundles) && Directory.EnumerateFiles(bundles).Any());
    }
}
