using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// An output that makes no sound but keeps time like one: a voice's position follows the world's real time
/// (neither scaled nor clamped, as a sound card would play it), so "is playing" ends when a clip's length has
/// passed, loops go round, and pausing holds the position. The headless host uses it, and a window host falls back
/// to it when no sound hardware can be opened. Voices hold no resources and need no per-frame work: they work their
/// state out from the clock when asked.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Func<double> m_Now;

    /// <summary>Keeps time from the real time since start of <paramref name="clock"/>.</summary>
    public SilentAudioDevice(FrameClock clock) : this(() => clock.RealTimeSinceStartAsDouble)
    {
        ArgumentNullException.ThrowIfNull(clock);
    }

    /// <summary>Keeps time from <paramref name="now"/> (seconds, never going back).</summary>
    public SilentAudioDevice(Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        m_Now = now;
    }

    public string Name => "silent";

    public IAudioVoice CreateVoice(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentVoice(clip, m_Now);
    }

    /// <summary>Nothing to release.</summary>
    public void Dispose()
    {
    }
}
