using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Timing;

namespace GameFramwork;

/// <summary>
/// Plays one sound source with optional fades, gated by the global sound switches. Effect copies are pooled (the
/// <see cref="AutoReturnable"/> timer sends a one-shot back when its clip has played); the two background tracks
/// are fixed scene objects that <see cref="BGMManager"/> switches between. Fades are routines of this component
/// that step every 0.1 s of scaled time, so they freeze while the game is paused; deactivating the object ends
/// them. Main thread only.
/// </summary>
public class AudioAdapter : AutoReturnable
{
    // Fades move the volume once per step of this many seconds; fade times are counted in such steps.
    private const float FadeStepSeconds = 0.1f;
    private const float StepsPerSecond = 10f;
    private const float FadeInStartVolume = 0.2f;
    private const float SilentVolume = 0.001f;

    private static readonly WaitSeconds s_FadeStep = new(FadeStepSeconds);

    /// <summary>What plays; when not set in the template, the first sound source in the object or its children, found when enabled.</summary>
    public SoundSource? AudioSrc;

    /// <summary>Target volume of a fade-in: the sound's own, which the world's volume of its kind then scales.</summary>
    public float Volume = 1f;

    /// <summary>Seconds of a fade-in; 0 = none.</summary>
    public float FadeInTime;

    /// <summary>Seconds of a fade-out; 0 = no fade-out on pause (a stop with fade-out then ends at once).</summary>
    public float FadeOutTime;

    /// <summary>Volume taken off per fade-out step, worked out when a fade-out is asked for.</summary>
    protected internal float m_FadeOutStep;

    // The name BGMManager holds this copy under as a looping effect; cleared when it goes back, so a copy the pool
    // has since handed to someone else is never taken for the loop.
    internal string? m_LoopName;

    private Routine? m_FadeIn;
    private Routine? m_FadeOut;

    /// <summary>A fade-in is running.</summary>
    public bool IsFadingIn => m_FadeIn is { IsRunning: true };

    /// <summary>A fade-out is running.</summary>
    public bool IsFadingOut => m_FadeOut is { IsRunning: true };

    protected override void OnEnabled()
    {
        if (AudioSrc == null) AudioSrc = GetComponentInChildren<SoundSource>();
        if (AudioSrc == null)
        {
            LogMgr.Log("no audioSrc bind：" + Name);
            return;
        }
        // This component decides when the source plays.
        AudioSrc.PlayOnStart = false;
    }

    /// <summary>
    /// Plays the source when the switch of <paramref name="soundType"/> is on (any other value is always allowed):
    /// activates and enables what is needed, unmutes, and starts the clip unless it is already playing, with a
    /// fade-in when asked and <see cref="FadeInTime"/> is set. A fade-out still running is called off, so a sound
    /// asked to play again while it fades keeps playing.
    /// </summary>
    public void PlayAudio(bool useFadeIn, SoundType soundType)
    {
        bool allowed = soundType switch
        {
            SoundType.BGSound => GameSetting.IsBGSoundOpen,
            SoundType.FXSound => GameSetting.IsFXSoundOpen,
            _ => true,
        };
        if (!allowed || AudioSrc == null) return;
        // The player's music and effects volumes follow the kind, for this sound and every later one.
        AudioSrc.Kind = soundType == SoundType.BGSound ? SoundKind.Music : SoundKind.Effect;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (!Enabled) Enabled = true;
        AudioSrc.Mute = false;
        bool fadingOut = IsFadingOut;
        if (AudioSrc.IsPlaying && !fadingOut) return;
        // Left running, the fade-out would pause and deactivate a sound that has just been asked to play; the
        // volume it took off comes back with the fade-in, or at once without one.
        StopFadeOut();
        if (!AudioSrc.IsPlaying) AudioSrc.Play();
        if (useFadeIn && FadeInTime != 0f) StartFadeIn();
        else if (fadingOut) AudioSrc.Volume = Volume;
    }

    /// <summary>Stops the source, at once or after a fade-out (which then deactivates the object).</summary>
    public void StopAudio(bool useFadeOut)
    {
        if (AudioSrc == null) return;
        if (!useFadeOut)
        {
            AudioSrc.Stop();
            return;
        }
        m_FadeOutStep = AudioSrc.Volume / (FadeOutTime * StepsPerSecond);
        StartFadeOut(false);
    }

    /// <summary>Pauses the source, at once (no fade asked, or no <see cref="FadeOutTime"/>) or after a fade-out (which then deactivates the object).</summary>
    public void PauseAudio(bool useFadeOut)
    {
        if (AudioSrc == null) return;
        if (!useFadeOut || FadeOutTime == 0f)
        {
            AudioSrc.Pause();
            return;
        }
        m_FadeOutStep = AudioSrc.Volume / (FadeOutTime * StepsPerSecond);
        StartFadeOut(true);
    }

    /// <summary>Starts a fade-in, calling off one that runs. Nothing while the object is inactive (nothing plays then).</summary>
    public void StartFadeIn()
    {
        StopFadeIn();
        if (!IsActiveAndEnabled) return;
        m_FadeIn = StartRoutine(FadeIn(), nameof(FadeIn));
    }

    public void StopFadeIn()
    {
        StopRoutine(m_FadeIn);
        m_FadeIn = null;
    }

    /// <summary>Starts a fade-out ending in a pause or a stop, calling off a running fade-in and fade-out first.</summary>
    public void StartFadeOut(bool isPause)
    {
        StopFadeIn();
        StopFadeOut();
        if (!IsActiveAndEnabled) return;
        m_FadeOut = StartRoutine(FadeOut(isPause), nameof(FadeOut));
    }

    public void StopFadeOut()
    {
        StopRoutine(m_FadeOut);
        m_FadeOut = null;
    }

    /// <summary>Back to the pool: queued there, then stopped and deactivated (which also ends any fade).</summary>
    public override void OnReturnThis()
    {
        base.OnReturnThis();
        m_LoopName = null;
        if (AudioSrc != null) AudioSrc.Stop();
        SceneObject.SetActive(false);
    }

    /// <summary>From 0.2 up (or down) to <see cref="Volume"/>, one step every 0.1 s of scaled time.</summary>
    private IEnumerator FadeIn()
    {
        if (AudioSrc == null) yield return null;
        var source = AudioSrc;
        if (source == null) yield break;
        // A source holds 0..1, so a target outside that range would never be reached.
        float target = Math.Clamp(float.IsNaN(Volume) ? 1f : Volume, 0f, 1f);
        float step = Volume / (FadeInTime * StepsPerSecond);
        source.Volume = FadeInStartVolume;
        while (source.Volume != target)
        {
            source.Volume = MoveTowards(source.Volume, target, step);
            yield return s_FadeStep;
        }
    }

    /// <summary>Down to silence by <see cref="m_FadeOutStep"/> every 0.1 s of scaled time, then a pause or stop and deactivation.</summary>
    private IEnumerator FadeOut(bool isPause)
    {
        if (AudioSrc == null) yield return null;
        var source = AudioSrc;
        if (source == null) yield break;
        if (source.Volume <= 0f) yield break;
        while (true)
        {
            source.Volume = MoveTowards(source.Volume, 0f, m_FadeOutStep);
            if (source.Volume > SilentVolume)
            {
                yield return s_FadeStep;
                continue;
            }
            if (isPause) source.Pause();
            else source.Stop();
            m_FadeOut = null;
            SceneObject.SetActive(false);
            yield break;
        }
    }

    /// <summary>
    /// <paramref name="from"/> moved towards <paramref name="to"/> by at most <paramref name="step"/>. A step that is
    /// not a positive number (a fade time of 0, below 0 or not a number) gets there at once, so no fade runs forever.
    /// </summary>
    internal static float MoveTowards(float from, float to, float step)
    {
        if (!(step > 0f) || float.IsInfinity(step) || Math.Abs(to - from) <= step) return to;
        return from + MathF.CopySign(step, to - from);
    }
}
