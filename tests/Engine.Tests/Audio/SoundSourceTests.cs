/*
 * Tests the playback of SoundSource against a clock the tests move by hand. NewSource makes a
 * source holding the one-second clip and runs a frame; a test then typically calls Play, advances
 * real time with Wait and reads IsPlaying and Time, with RunFrame where the outcome depends on the
 * frame loop. The volume test puts a recording wrapper around the audio device to see what the
 * voices were given. The static clip is shared by the tests, while the host belongs to one test
 * instance and is disposed with it.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Tests.Audio;

/// <summary>Sound sources on the headless host, whose silent output keeps real time like a sound card.</summary>
public sealed class SoundSourceTests : IDisposable
{
    // One second at 1 kHz; the headless step is 1/30 s.
    private static readonly SoundClip s_Second = new("beep", 1000, 1, new short[1000]);
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The frame gets the source past its first frame before the test acts, so later waits are
    /// measured from Play alone.
    /// </summary>
    private SoundSource NewSource(bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<SoundSource>();
        source.Clip = s_Second;
        source.Loop = loop;
        m_Host.RunFrame();
        return source;
    }

    /// <summary>Moves real time on by exactly <paramref name="seconds"/>; the silent output reads it when asked.</summary>
    private void Wait(double seconds) => m_Host.Time.Advance(seconds);

    [Fact]
    public void AClipStopsPlayingWhenItsLengthHasPassed()
    {
        var source = NewSource();
        source.Play();
        Wait(0.9);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);

        // With frames of the ordinary step: it ends on the frame that crosses 1 s.
        int frames = 0;
        // The 0.1 s left is three steps of 1/30 s. The counter counts calls of the condition, not
        // frames, so the range below allows one more.
        Assert.True(m_Host.RunUntil(() => { frames++; return !source.IsPlaying; }, 10));
        Assert.InRange(frames, 3, 4);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void ALoopGoesRoundUntilStopped()
    {
        var source = NewSource(loop: true);
        source.Play();
        Wait(2.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);

        // Switching the loop off lets the current round finish.
        source.Loop = false;
        // The position goes from 0.25 to 0.75, still inside the round; the next wait would take it
        // to 1.25, past the end.
        Wait(0.5);
        Assert.True(source.IsPlaying);
        Wait(0.5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndStopRewinds()
    {
        var source = NewSource();
        source.Play();
        Wait(0.3);
        source.Pause();
        Wait(5);
        // Paused counts as not playing, and the 5 s wait adds nothing to the 0.3 s already played.
        Assert.Equal((false, true, 0.3f), (source.IsPlaying, source.IsPaused, MathF.Round(source.Time, 3)));

        source.UnPause();
        Wait(0.2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        // Setting the time while playing moves the position, and playback goes on from there: 0.75
        // + 0.1 = 0.85.
        source.Time = 0.75f;
        Wait(0.1);
        Assert.Equal(0.85f, source.Time, 3);

        source.Stop();
        Assert.Equal((false, false, 0f), (source.IsPlaying, source.IsPaused, source.Time));
        source.Play();
        Wait(0.1);
        Assert.Equal(0.1f, source.Time, 3);
    }

    [Fact]
    public void PitchSpeedsTheClipUpAndMuteKeepsItGoing()
    {
        var source = NewSource();
        source.Play();
        source.Pitch = 2f;
        source.Mute = true;
        Wait(0.4);
        Assert.Equal((true, 0.8f), (source.IsPlaying, MathF.Round(source.Time, 3)));
        // The position runs at pitch times real time: 0.4 s gave 0.8, and 0.15 s more would give
        // 1.1, past the clip's end.
        Wait(0.15);
        Assert.False(source.IsPlaying);
    }

    public static TheoryData<string, Action<SoundSource>> Interruptions => new()
    {
        { "object deactivated", s => s.SceneObject.SetActive(false) },
        { "component disabled", s => s.Enabled = false },
        { "object destroyed", s => s.World.Destroy(s.SceneObject) },
        { "clip replaced", s => s.Clip = new SoundClip("other", 1000, 1, new short[5000]) },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void DeactivatingDisablingDestroyingOrChangingTheClipStops(string what, Action<SoundSource> interrupt)
    {
        // A looping source does not end by itself, so a stop here can only come from the
        // interruption.
        var source = NewSource(loop: true);
        source.Play();
        Wait(0.2);
        interrupt(source);
        m_Host.RunFrame();
        Assert.False(source.IsPlaying, what);
        Assert.Equal(0f, source.Time);

        // The destroyed object is not switched on again, so that case ends here; the other three
        // go through both setters, whichever one was changed.
        if (source.SceneObject.IsDestroyed) return;
        // Coming back does not resume: it needs a new Play.
        source.SceneObject.SetActive(true);
        source.Enabled = true;
        Wait(0.2);
        Assert.False(source.IsPlaying, what);
    }

    [Fact]
    public void AnInactiveSourceRefusesToPlay()
    {
        var source = NewSource();
        source.SceneObject.SetActive(false);
        var warnings = new List<string>();
        // The refusal is reported through the log and not by an exception, so the handler has to
        // be in place before Play.
        m_Host.World.Log.MessageLogged += e => warnings.Add(e.Message);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(warnings, w => w.Contains("cannot play"));
    }

    /// <summary>Switches the play-on-start of the source beside it off when enabled, before the source's first frame.</summary>
    private sealed class PlayOnStartSwitch : Component
    {
        /// <summary>
        /// GetComponent must find the source, so the source has to be added to the object before
        /// this component.
        /// </summary>
        protected override void OnEnabled() => GetComponent<SoundSource>()!.PlayOnStart = false;
    }

    [Fact]
    public void PlayOnStartPlaysAtTheFirstFrameNotInsideTheAdd()
    {
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<SoundSource>();
        source.Clip = s_Second;
        source.PlayOnStart = true;
        Assert.False(source.IsPlaying);
        m_Host.RunFrame();
        Assert.True(source.IsPlaying);

        var other = new SceneObject("Muted");
        var quiet = other.AddComponent<SoundSource>();
        quiet.Clip = s_Second;
        quiet.PlayOnStart = true;
        // Adding this component enables it and clears the flag before a frame has run, which shows
        // that the flag is read at the first frame and not when it is set.
        other.AddComponent<PlayOnStartSwitch>();
        m_Host.RunFrames(2);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void TemplatesSetTheSettingsByNameAndCopiesShareTheClip()
    {
        // The resolver hands out the static instance for its address, which lets the copy's clip
        // be checked by reference below.
        var options = new TemplateReadOptions { AssetResolver = (address, _) => address == "beep" ? s_Second : null };
        var template = ObjectTemplate.Parse("""
            { "name": "Effect", "components": [ { "type": "Engine.Audio.SoundSource", "fields": {
              "Clip": "beep", "Volume": 0.5, "Loop": true, "Mute": true, "Pitch": 1.5, "PlayOnStart": true } } ] }
            """, "effect.json", options);
        var source = template.Instantiate(m_Host.World)!.GetComponent<SoundSource>()!;
        // The copy is taken before a frame has run, so neither source has started and both obey
        // PlayOnStart in the same frame.
        var copy = Instantiator.Instantiate(source)!;

        Assert.Same(s_Second, copy.Clip);
        Assert.Equal((0.5f, true, true, 1.5f, true), (copy.Volume, copy.Loop, copy.Mute, copy.Pitch, copy.PlayOnStart));
        m_Host.RunFrame();
        Assert.True(copy.IsPlaying);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AClipWithoutDataAndASourceWithoutClipPlayNothing()
    {
        var empty = NewSource();
        // No samples means a length of zero, so Play has nothing to start; the null clip below
        // ends the same way, and neither throws.
        empty.Clip = new SoundClip("silence", 8000, 1, []);
        empty.Play();
        Assert.False(empty.IsPlaying);

        var none = NewSource();
        none.Clip = null;
        none.Play();
        Assert.False(none.IsPlaying);
    }

    /// <summary>The silent output, keeping the voices it made so a test can read what they play at.</summary>
    private sealed class RecordingDevice(IAudioDevice inner) : IAudioDevice
    {
        /// <summary>
        /// Voices stand in the order they were made: in the volume test index 0 is the music, index
        /// 1 the effect, and ^1 the latest.
        /// </summary>
        public readonly List<IAudioVoice> Voices = new();

        public string Name => "recording";

        public IAudioVoice CreateVoice(SoundClip clip)
        {
            var voice = inner.CreateVoice(clip);
            Voices.Add(voice);
            return voice;
        }

        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void AKindsVolumeScalesItsSourcesPlayingAndLaterButNoOthers()
    {
        var device = new RecordingDevice(m_Host.World.Audio.Device);
        // The wrapper takes the device's place before any source here plays, so their voices pass
        // through CreateVoice and are recorded.
        m_Host.World.Audio.Device = device;
        var music = NewSource(loop: true);
        music.Kind = SoundKind.Music;
        music.Volume = 0.8f;
        music.Play();
        var effect = NewSource();
        effect.Volume = 0.5f;
        effect.Play();
        Assert.Equal([0.8f, 0.5f], device.Voices.Select(v => v.Volume));

        m_Host.World.Audio.SetVolume(SoundKind.Music, 0.5f);
        // The effect source never had its kind set, so Effect is the default. A voice gets its
        // source's volume times the kind's, even when already playing: 0.8 * 0.5 = 0.4 and 0.5 *
        // 0.2 = 0.1.
        m_Host.World.Audio.SetVolume(SoundKind.Effect, 0.2f);
        Assert.Equal([0.4f, 0.1f], device.Voices.Select(v => MathF.Round(v.Volume, 4)));

        // A source made after the change plays at the kind's volume from its first sound, and its own changes
        // (a fade, a mute) stay scaled.
        var later = NewSource();
        later.Play();
        later.Volume = 0.5f;
        Assert.Equal(0.1f, device.Voices[^1].Volume, 4);
        later.Mute = true;
        Assert.Equal(0f, device.Voices[^1].Volume);

        // Out of range is clamped, not a number changes nothing.
        m_Host.World.Audio.SetVolume(SoundKind.Music, 3f);
        m_Host.World.Audio.SetVolume(SoundKind.Effect, float.NaN);
        Assert.Equal((1f, 0.2f), (m_Host.World.Audio.GetVolume(SoundKind.Music), m_Host.World.Audio.GetVolume(SoundKind.Effect)));
        // The music's kind volume was clamped from 3 to 1, so its voice is back at the source's
        // own 0.8.
        Assert.Equal(0.8f, device.Voices[0].Volume, 4);
    }
}
