/*
 * Drives a headless host through lost and regained focus, Escape and the fullscreen keys, and
 * checks who stops the game's time. Without a listener on Requested the host pauses the clock and
 * the playing sounds itself and undoes that when focus returns; with one, it only reports and
 * leaves the clock alone. Tests set m_Host.Focused between calls to RunFrames, since the change is
 * noticed when a frame runs.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Hosting;

/// <summary>Escape and a lost focus ask the game to pause; without anyone to ask, the host pauses its time itself.</summary>
public sealed class PauseSignalTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Records both callbacks in one list, so a test can check their order against each other and
    /// not only that they came.
    /// </summary>
    private sealed class FocusProbe : Component
    {
        public List<string> Heard = new();

        protected override void OnFocus(bool hasFocus) => Heard.Add("focus " + hasFocus);

        protected override void OnPause(bool paused) => Heard.Add("pause " + paused);
    }

    [Fact]
    public void WithoutAListenerALostFocusStopsTheGamesTimeUntilTheFocusIsBack()
    {
        var probe = new SceneObject("probe", m_Host.World).AddComponent<FocusProbe>();
        var clock = m_Host.World.Clock;
        // A scale other than 1 shows that the earlier value is restored, not simply reset to 1.
        clock.TimeScale = 1.5f;
        m_Host.RunFrames(3);
        double before = clock.TimeAsDouble;

        m_Host.Focused = false;
        m_Host.RunFrames(10);
        Assert.True(PauseSignal.Of(m_Host.World).PausedByHost);
        // Of the ten unfocused frames only the first advances the clock, by one step times the
        // scale of 1.5; the other nine add nothing.
        Assert.Equal(before + m_Host.Step * 1.5, clock.TimeAsDouble, 5); // the frame that saw the loss ran its time
        double paused = clock.TimeAsDouble;

        m_Host.Focused = true;
        m_Host.RunFrames(2);
        Assert.Equal(1.5f, clock.TimeScale);
        Assert.True(clock.TimeAsDouble > paused);
        Assert.Equal(new[] { "focus False", "pause True", "focus True", "pause False" }, probe.Heard);
    }

    [Fact]
    public void ARunWithNobodyAtTheWindowGoesOnWhenTheFocusGoes()
    {
        var probe = new SceneObject("probe", m_Host.World).AddComponent<FocusProbe>();
        // With this off, losing focus is still told to components, but no pause follows and the
        // scale stays at 1.
        PauseSignal.Of(m_Host.World).PausesWhenUnfocused = false;
        m_Host.RunFrames(3);

        m_Host.Focused = false;
        m_Host.RunFrames(3);

        Assert.False(PauseSignal.Of(m_Host.World).PausedByHost);
        Assert.Equal(1f, m_Host.World.Clock.TimeScale);
        Assert.Equal(new[] { "focus False" }, probe.Heard);
    }

    [Fact]
    public void ThePlayingSoundsAreHeldWhileAwayAndOnlyThoseGoOn()
    {
        SoundSource Source(string name)
        {
            var source = new SceneObject(name, m_Host.World).AddComponent<SoundSource>();
            source.Clip = new SoundClip(name, 1000, 1, new short[5000]);
            // Looping keeps the clip from running out, so a source that is not playing was paused
            // and did not just end.
            source.Loop = true;
            return source;
        }
        var music = Source("music");
        var paused = Source("paused");
        m_Host.RunFrame();
        music.Play();
        paused.Play();
        // Paused by the game before the focus goes. When focus returns the host may resume only
        // what it paused itself, so this one must stay paused.
        paused.Pause();

        m_Host.Focused = false;
        m_Host.RunFrames(2);
        Assert.True(music.IsPaused);
        m_Host.Focused = true;
        m_Host.RunFrame();

        Assert.True(music.IsPlaying);
        Assert.True(paused.IsPaused);
    }

    [Fact]
    public void AScaleSetWhileThePauseLastedIsKept()
    {
        m_Host.Focused = false;
        m_Host.RunFrames(2);
        // Set while the host holds the time. Putting back the scale remembered from before the
        // pause would overwrite it with 1.
        m_Host.World.Clock.TimeScale = 0.5f;
        m_Host.Focused = true;
        m_Host.RunFrames(1);
        Assert.Equal(0.5f, m_Host.World.Clock.TimeScale);
    }

    [Fact]
    public void AListenerHearsEscapeAndTheFocusAndTheTimeIsLeftToIt()
    {
        var heard = new List<string>();
        var signal = PauseSignal.Of(m_Host.World);
        signal.Requested += reason => heard.Add(reason.ToString());
        signal.FocusRegained += () => heard.Add("back");
        int frame = 0;
        m_Host.InputScript = input =>
        {
            // "and" binds tighter than "or", so the pattern below means 2 to 4, or 8. Frames 6 to
            // 9 run without focus, which puts the press in 8 inside that stretch.
            frame++;
            // Held for frames 2 to 4: one press. Again in 8 while away: not heard.
            input.SetKey(Key.Escape, frame is >= 2 and <= 4 or 8);
        };
        m_Host.RunFrames(5);
        m_Host.Focused = false;
        m_Host.RunFrames(4);
        // The listener has not touched the scale, so 1 shows that the host did not pause on its
        // own.
        Assert.Equal(1f, m_Host.World.Clock.TimeScale);
        m_Host.Focused = true;
        m_Host.RunFrames(1);

        Assert.Equal(new[] { "Escape", "FocusLost", "back" }, heard);
        Assert.False(signal.PausedByHost);
    }

    [Theory]
    [InlineData(new[] { Key.F11 }, new Key[0], true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, new Key[0], true)]
    [InlineData(new[] { Key.RightAlt, Key.Enter }, new[] { Key.RightAlt }, true)]
    [InlineData(new[] { Key.Enter }, new Key[0], false)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, new[] { Key.Enter }, false)] // Enter held from before: no new press
    [InlineData(new[] { Key.F11 }, new[] { Key.F11 }, false)]
    public void FullscreenIsF11OrAltEnter(Key[] held, Key[] heldBefore, bool toggled)
    {
        // Puts keys down before the frame, so that holding them on in the frame counts as held and
        // not as a new press. Alt may be held from before; Enter and F11 must be newly pressed.
        foreach (var key in heldBefore) m_Host.World.Input.SetKey(key, true);
        m_Host.InputScript = input =>
        {
            // Each key is written, including those not held, so a key from heldBefore that is
            // missing from held is released.
            foreach (var key in Enum.GetValues<Key>()) input.SetKey(key, held.Contains(key));
        };
        m_Host.RunFrame();
        Assert.Equal(toggled, HostShortcuts.FullscreenToggled(m_Host.World.Input));
    }
}
