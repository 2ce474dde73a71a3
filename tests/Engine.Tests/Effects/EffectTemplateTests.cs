/*
 * Loads each effect template under content/templates/Effects, plays it in a HeadlessHost and
 * checks that it shows particles or a trail. Templates supplies the file names, and xUnit runs the
 * test once for each, so a new template is covered without changing the code. Effects made only of
 * non-looping particle systems must also fall idle within a further 150 frames.
 */
using TestTools;
using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Tests.Effects;

/// <summary>The shipped effect templates show something when played, and one-shot effects end by themselves.</summary>
public sealed class EffectTemplateTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // Needs the repository's content on disk; folder.json is left out as it is not treated as
        // an effect.
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryFiles.Root, "content", "templates", "Effects"), "*.json"))
            if (Path.GetFileName(file) != "folder.json") data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryEffectShowsWhenPlayedAndOneShotsEnd(string name)
    {
        using var host = new HeadlessHost();
        var template = ObjectTemplate.Load(Path.Combine(RepositoryFiles.Root, "content", "templates", "Effects", name + ".json"));
        var effect = template.Instantiate(host.World)!;
        var systems = effect.GetComponentsInChildren<ParticleSystem>();
        var trail = effect.GetComponentInChildren<TrailRenderer>();
        Assert.True(systems.Count > 0 || trail is not null, $"{name} has neither particles nor a trail");

        host.RunFrames(6);
        effect.Transform.Position = new Vector3(1, 0, 0); // a trail needs movement
        host.RunFrames(2);
        if (systems.Count > 0)
            Assert.True(systems.Any(s => s.ParticleCount > 0), $"{name} shows no particle after a fifth of a second");
        else Assert.True(trail!.PointCount >= 2, $"{name} records no trail");

        // All is true for an empty list, so the count keeps trail-only effects out. A single
        // looping system exempts the whole effect.
        if (systems.Count > 0 && systems.All(s => !s.Looping))
        {
            host.RunFrames(150); // five seconds: what the game gives a pooled effect before it takes it back
            Assert.All(systems, s => Assert.False(s.IsBusy, $"{name}/{s.Name} is still showing after five seconds"));
        }
    }
}
