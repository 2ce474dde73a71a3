using Engine.Audio;
using Engine.Core;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Framework.Audio;

/// <summary>
/// A host whose frames are 1/32 s, so a fade step (every 0.1 s of scaled time) comes every fourth frame, with
/// effect pools made from templates in the shape the game's content uses.
/// </summary>
public abstract class AudioTest : HostedTest
{
    protected const double FrameSeconds = 1.0 / 32;

    static AudioTest()
    {
        ComponentTypes.Register(typeof(AudioAdapter).Assembly);
        ComponentTypes.Register(typeof(SoundSource).Assembly);
    }

    protected AudioTest()
    {
        Host.Step = FrameSeconds;
        Host.RunFrame(); // the first frame does not advance the clock
    }

    /// <summary>A silent mono clip of <paramref name="seconds"/>.</summary>
    protected static SoundClip Clip(string name, float seconds) => new(name, 1000, 1, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// A pool of the effect <paramref name="name"/>: a sound source (set to play on its own, which the adapter must
    /// switch off) and an adapter with <paramref name="adapterFields"/>; its clip lasts <paramref name="seconds"/>.
    /// </summary>
    protected static ResPool SoundPool(string name, float seconds = 5f, string adapterFields = "{}")
    {
        var template = ObjectTemplate.Parse($$"""
            { "name": "{{name}}", "components": [
                { "type": "Engine.Audio.SoundSource", "fields": { "PlayOnStart": true } },
                { "type": "GameFramwork.AudioAdapter", "fields": {{adapterFields}} } ] }
            """, name);
        var pool = new ResPool(name, template);
        pool.m_OriginObj!.GetComponent<SoundSource>()!.Clip = Clip(name, seconds);
        ResLoader.m_ResPool[name] = pool;
        return pool;
    }

    /// <summary>Copies of <paramref name="name"/> made so far (in use or parked).</summary>
    protected List<AudioAdapter> Copies(string name) =>
        Host.World.FindAll<AudioAdapter>(includeInactive: true).Where(a => a.Name == name + "(Clone)").ToList();

    protected static float VolumeOf(AudioAdapter adapter) => adapter.AudioSrc!.Volume;

    /// <summary>Runs frames until the next fade step has been taken: four frames of 1/32 s.</summary>
    protected void NextFadeStep() => Host.RunFrames(4);
}
