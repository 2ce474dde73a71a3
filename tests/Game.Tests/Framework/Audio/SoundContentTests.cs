/*
 * Runs the shipped audio content through the real loading path and checks it against the names the
 * code plays. The constructor points the world's content at the packaged directory, which has to
 * happen before a test loads anything. One test fills the pools by label and plays every effect to
 * its end; the other loads the BGMManager template and switches its tracks. Loading takes a
 * varying number of frames, so both run the host until a condition holds, up to
 * Frames.WorkerLimit.
 */
using TestTools;
using System.Reflection;
using Engine.Core;
using Game.Tests.Framework.Pools;
using GameFramwork;

namespace Game.Tests.Framework.Audio;

/// <summary>
/// The shipped effect templates, pooled by their label "Sound" as start-up does: one for every name the game
/// plays, each playing its generated clip once and going back to its pool when the clip has played.
/// </summary>
[Collection("GameStatics")]
public sealed class SoundContentTests : AudioTest, IClassFixture<ShippedContent>
{
    /// <summary>Effects the game plays by name besides the table of <see cref="Sound"/>.</summary>
    private static readonly string[] s_OtherEffects = { "dogsound", "customspass", "fruitdown", "fruitblast", "fruitcollect", "Bubble", "Peeling" };

    public SoundContentTests(ShippedContent content) => Host.World.Content.ConfigurePackaged(content.PackagedDirectory);

    [Fact]
    public void EveryEffectNameHasAPooledTemplateThatPlaysItsClipOnceAndGoesBack()
    {
        var owner = new SceneObject("Loader", Host.World).AddComponent<RoutineOwner>();
        // InitGameobjPool is a routine, so it needs a component in the world to run on and frames
        // to advance it.
        owner.StartRoutine(ResLoader.InitGameobjPool(["Sound"], []));
        Frames.RunUntil(Host, () => ResLoader.InitPoolOver, "the filling of the pools", Frames.WorkerLimit);

        // Reflection picks up the public static fields of Sound, so a name added there is tested
        // without a change here; a field that is not a string would fail the cast.
        var names = typeof(Sound).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetValue(null)!).Concat(s_OtherEffects).ToList();
        // Sound supplies 18 distinct names that do not overlap with the other effects; adding or
        // removing one means changing this number.
        Assert.Equal(18 + s_OtherEffects.Length, names.Distinct().Count());
        // The sorted lists must match exactly, so a name without a template fails and so does a
        // template that no name refers to.
        Assert.Equal(names.Order(StringComparer.Ordinal), ResLoader.m_ResPool.Keys.Order(StringComparer.Ordinal));

        float longest = 0f;
        foreach (var name in names)
        {
            BGMManager.Instance.PlaySound(name);
            var copy = Assert.Single(Copies(name));
            var clip = copy.AudioSrc!.Clip;
            Assert.NotNull(clip);
            Assert.Equal(name, clip.Name);
            Assert.InRange(clip.Length, 0.05f, 10f);
            Assert.True(copy.AudioSrc.IsPlaying, name);
            Assert.Equal(clip.Length, copy.ReturnTime);
            longest = Math.Max(longest, clip.Length);
        }
        // No frame runs inside the loop, so the effects start together and the longest clip bounds
        // them all; the extra 0.1 s covers rounding to whole frames.
        RunFor(longest + 0.1);
        Assert.All(names, name => Assert.Equal(1, ResLoader.m_ResPool[name].Count));
    }

    [Fact]
    public void TheShippedBackgroundTracksLoopTheirClipsAndSwitchWithFades()
    {
        var handle = Host.World.Content.InstantiateAsync("BGMManager");
        Frames.RunUntil(Host, () => handle.IsDone, "the manager's load", Frames.WorkerLimit);
        var manager = handle.Result!.GetComponent<BGMManager>()!;
        Assert.Same(manager, BGMManager.Instance);

        manager.SwitchBGM(BGMManager.BgmTag.campsiteBGM);
        var camp = manager.currentBgm!;
        Assert.Equal("campsiteBGM", camp.AudioSrc!.Clip!.Name);
        RunFor(camp.AudioSrc.Clip.Length + 1.5); // past the end of the clip: it loops
        Assert.True(camp.AudioSrc.IsPlaying);
        // By now the fade-in is over as well, so this is the volume the shipped track is set to.
        Assert.Equal(0.6f, VolumeOf(camp), 4);

        manager.SwitchBGM(BGMManager.BgmTag.battleBGM);
        // The shipped fades must both finish within this time for the checks below to hold.
        RunFor(1.5);
        Assert.False(camp.SceneObject.ActiveSelf);
        Assert.Equal("battleBGM", manager.currentBgm!.AudioSrc!.Clip!.Name);
        Assert.True(manager.currentBgm.AudioSrc.IsPlaying);
        Assert.Equal(0.6f, VolumeOf(manager.currentBgm), 4);
    }
}
