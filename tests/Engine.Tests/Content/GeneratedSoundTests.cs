/*
 * Checks that a JSON sound description is turned into a playable clip by the content build, and
 * that a faulty one stops the build. The good case goes on to load the clip through a host, the
 * bad one looks only at the build report and the output directory.
 */
using ContentBuilder;
using Engine.Audio;

namespace Engine.Tests.Content;

public sealed class GeneratedSoundTests
{
    private const string Beep = """{ "peak": 0.6, "layers": [ { "wave": "sine", "frequency": 880, "duration": 0.25, "release": 0.05 } ] }""";

    [Fact]
    public void ASoundDescriptionIsBuiltIntoAClipThatLoadsByAddress()
    {
        using var content = new BuiltContent().Write("sounds/beep.json", Beep).Build();
        using var host = content.Host();
        var clip = host.Loaded(host.World.Content.LoadAsset<SoundClip>("beep"));
        // Wide enough for the 0.25 s duration alone or with the 0.05 s release, 0.30 s.
        Assert.InRange(clip.Length, 0.25f, 0.35f);
        Assert.True(clip.FrameCount > 0);
    }

    [Fact]
    public void ABadSoundDescriptionFailsTheBuildAndWritesNothing()
    {
        using var content = new BuiltContent().Write("sounds/beep.json", """{ "layers": [ { "wave": "kazoo" } ] }""");
        var report = ContentBuild.Run(new BuildOptions(content.ContentDirectory, content.PackagedDirectory));
        Assert.False(report.Succeeded);
        Assert.Contains(report.Errors, e => e.ToString().Contains("beep.json"));
        // Passes if the directory was never made or is empty.
        Assert.False(Directory.Exists(content.BundleDirectory) && Directory.EnumerateFiles(content.BundleDirectory).Any());
    }
}
