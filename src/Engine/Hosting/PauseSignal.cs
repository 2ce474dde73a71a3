using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The host's word to the game that it should pause: Escape pressed, or the window's focus lost; and that the
/// focus is back. A pause menu listens to <see cref="Requested"/> and pauses the game its own way. While nobody
/// listens, the host pauses the game itself when the focus goes (time scale 0, the playing sounds held) and gives
/// it back when the focus returns, so a game without a pause menu still does not play on behind another window.
/// The host steps it in the input phase of every frame, after the input is read; components hear the change of
/// focus through their focus callback in the same step.
/// </summary>
public sealed class PauseSignal
{
    private readonly World m_World;
    private bool m_Focused = true;
    private float m_ScaleBefore = 1f;
    private readonly List<Audio.SoundSource> m_HeldSounds = new();

    private PauseSignal(World world) => m_World = world;

    public static PauseSignal Of(World world) => world.Services.GetOrAdd(static w => new PauseSignal(w));

    /// <summary>Escape pressed or focus lost: the game is asked to pause.</summary>
    public event Action<PauseReason>? Requested;

    /// <summary>The window has the focus again (after a <see cref="PauseReason.FocusLost"/>).</summary>
    public event Action? FocusRegained;

    /// <summary>The window has the focus as of this frame.</summary>
    public bool Focused => m_Focused;

    /// <summary>
    /// Whether the host pauses the game itself on a focus loss nobody listens to (on by default). A run with nobody
    /// at the window — a test driving the game — turns it off, so another window taking the focus does not stop it.
    /// </summary>
    public bool PausesWhenUnfocused { get; set; } = true;

    /// <summary>The host paused the game's time itself because nobody listened to the focus loss.</summary>
    public bool PausedByHost { get; private set; }

    /// <summary>One frame's step: the focus as the host saw it, and the keys from the world's input.</summary>
    internal void Step(bool focused, InputState input)
    {
        if (focused != m_Focused)
        {
            m_Focused = focused;
            m_World.NotifyFocus(focused);
            if (!focused) LoseFocus();
            else RegainFocus();
        }
        if (focused && input.KeyDown(Key.Escape)) Raise(PauseReason.Escape);
    }

    private void LoseFocus()
    {
        if (Requested is null)
        {
            if (!PausesWhenUnfocused) return;
            m_ScaleBefore = m_World.Clock.TimeScale;
            m_World.Clock.TimeScale = 0f;
            foreach (var sound in m_World.FindAll<Audio.SoundSource>())
            {
                if (!sound.IsPlaying) continue;
                sound.Pause();
                m_HeldSounds.Add(sound);
            }
            PausedByHost = true;
            m_World.NotifyPause(true);
            return;
        }
        Raise(PauseReason.FocusLost);
    }

    private void RegainFocus()
    {
        if (PausedByHost)
        {
            PausedByHost = false;
            // Something that set its own scale meanwhile (a script) keeps it.
            if (m_World.Clock.TimeScale == 0f) m_World.Clock.TimeScale = m_ScaleBefore;
            // Only the sounds the host held; one the game paused itself stays paused.
            foreach (var sound in m_HeldSounds)
                if (EngineObject.IsAlive(sound) && sound.IsPaused) sound.UnPause();
            m_HeldSounds.Clear();
            m_World.NotifyPause(false);
        }
        try
        {
            FocusRegained?.Invoke();
        }
        catch (Exception e)
        {
            m_World.Log.Exception(e);
        }
    }

    private void Raise(PauseReason reason)
    {
        try
        {
            Requested?.Invoke(reason);
        }
        catch (Exception e)
        {
            m_World.Log.Exception(e);
        }
    }
}
