/*
 * Pulls buffers from a SoftwareMixer by hand and compares samples and voice cursors with values
 * worked out from clip, volume, pitch and rate. Each call of Mix moves the cursors of the playing
 * voices, so the order of Play, Pause, property changes and Mix decides the expected numbers. The
 * mixers run at 1000 Hz, which makes one output frame one millisecond. The last test opens an
 * audio device instead and uses a voice of it.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Raylib.Audio;

namespace Engine.Raylib.Tests.Audio;

/// <summary>The mix the audio output plays, checked on buffers without sound hardware.</summary>
public class SoftwareMixerTests
{
    /// <summary>
    /// Samples are 16-bit and come out of the mix divided by 32768, so 8192 is heard as 0.25 and
    /// 16384 as 0.5.
    /// </summary>
    private static SoundClip Constant(short value, int frames, int rate = 1000, int channels = 1) =>
        new("c", rate, channels, Enumerable.Repeat(value, frames * channels).ToArray());

    private static float[] Mix(SoftwareMixer mixer, int frames)
    {
        // Two floats per frame, left then right, which is why the tests pick the left side with
        // even indices.
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void MonoGoesToBothSidesAtItsVolumeAndVoicesAdd()
    {
        var mixer = new SoftwareMixer(1000);
        var a = mixer.Add(Constant(8192, 100));
        var b = mixer.Add(Constant(8192, 100));
        a.Volume = 0.5f;
        a.Play();
        b.Play();
        var buffer = Mix(mixer, 10);
        // 0.25 × 0.5 from the first voice plus 0.25 × 1 from the second. The volume was set before
        // Play, so it holds from the first sample and is not ramped.
        Assert.All(buffer, s => Assert.Equal(0.375f, s, 4));

        // A stereo clip keeps its sides apart.
        var stereo = new SoftwareMixer(1000);
        var voice = stereo.Add(new SoundClip("lr", 1000, 2, [16384, -16384, 16384, -16384]));
        voice.Play();
        Assert.Equal(new[] { 0.5f, -0.5f, 0.5f, -0.5f }, Mix(stereo, 2));
    }

    [Fact]
    public void AClipEndsAndLeavesSilenceUnlessItLoops()
    {
        var mixer = new SoftwareMixer(1000);
        var once = mixer.Add(Constant(16384, 4));
        once.Play();
        var buffer = Mix(mixer, 6);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f }, buffer.Where((_, i) => i % 2 == 0));
        Assert.Equal((false, 0.0), (once.IsPlaying, once.Position));

        var loop = mixer.Add(Constant(16384, 4));
        loop.Loop = true;
        loop.Play();
        Mix(mixer, 10);
        Assert.True(loop.IsPlaying);
        // Ten frames through a clip of four wrap twice and stop at frame 2, which is 0.002 s at
        // 1000 Hz.
        Assert.Equal(0.002, loop.Position, 6);
    }

    [Fact]
    public void PauseHoldsTheCursorAndPitchAndRateMoveIt()
    {
        // A 500 Hz clip at pitch 2 on a 1000 Hz output moves one clip frame per output frame.
        var mixer = new SoftwareMixer(1000);
        var voice = mixer.Add(Constant(1000, 500, rate: 500));
        voice.Pitch = 2f;
        voice.Play();
        Mix(mixer, 100);
        // 100 output frames × 500/1000 × pitch 2 are 100 clip frames, and these last 0.2 s at the
        // clip's own 500 Hz.
        Assert.Equal(0.2, voice.Position, 6);

        voice.Pause();
        Assert.All(Mix(mixer, 50), s => Assert.Equal(0f, s));
        Assert.Equal((false, true, 0.2), (voice.IsPlaying, voice.IsPaused, voice.Position));
        voice.Resume();
        Mix(mixer, 100);
        Assert.Equal(0.4, voice.Position, 6);
        voice.Stop();
        Assert.Equal((false, 0.0), (voice.IsPlaying, voice.Position));
    }

    [Fact]
    public void AVolumeChangeIsRampedOverOneBuffer()
    {
        var mixer = new SoftwareMixer(1000);
        var voice = mixer.Add(Constant(16384, 100));
        voice.Play();
        voice.Volume = 0f;
        var left = Mix(mixer, 4).Where((_, i) => i % 2 == 0).ToArray();
        // The gain falls from 1 to 0 in steps of a quarter, starting at the old value: 0.5 × 1,
        // 0.75, 0.5, 0.25. Zero itself is reached only with the next buffer.
        Assert.Equal(new[] { 0.5f, 0.375f, 0.25f, 0.125f }, left);
        Assert.All(Mix(mixer, 4), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ClosingEndsEveryVoiceAndLaterCallsDoNothing()
    {
        var mixer = new SoftwareMixer(1000);
        var voice = mixer.Add(Constant(16384, 100));
        voice.Play();
        mixer.Close();
        voice.Play();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, mixer.VoiceCount);
        Assert.All(Mix(mixer, 4), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void TheOutputOpensOrFallsBackToSilenceWithOneWarning()
    {
        // Either outcome is right here: with sound hardware (or the native layer's null output) the device opens,
        // without it the game must run silent. What must hold is that nothing throws and a silent fallback says why.
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        // Subscribed before the device is opened, or the message about a fallback would be missed.
        host.World.Log.MessageLogged += e => warnings.Add(e.Message);
        var device = RaylibAudioDevice.OpenOrSilent(host.World);
        try
        {
            // With a silent device other messages may stand beside the one expected. With a real
            // device a single logged message of whatever kind fails the test.
            if (device is SilentAudioDevice) Assert.Single(warnings, w => w.StartsWith("No sound output"));
            else Assert.Empty(warnings);
            var voice = device.CreateVoice(Constant(0, 100));
            voice.Play();
            voice.Stop();
            voice.Dispose();
        }
        finally
        {
            device.Dispose();
        }
    }
}
