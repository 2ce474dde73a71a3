namespace Engine.Audio;

/// <summary>
/// A voice of <see cref="SilentAudioDevice"/>. While playing, its position is an anchor (position and time) plus
/// the time since, times the pitch; every change first settles the voice at the present moment and anchors it
/// again, so a change of pitch or looping only affects what follows.
/// </summary>
internal sealed class SilentVoice : IAudioVoice
{
    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    private readonly Func<double> m_Now;
    private readonly double m_Length;
    private State m_State;
    private double m_AnchorPosition;
    private double m_AnchorTime;
    private float m_Pitch = 1f;
    private bool m_Loop;

    public SilentVoice(SoundClip clip, Func<double> now)
    {
        Clip = clip;
        m_Now = now;
        m_Length = clip.LengthAsDouble;
    }

    public SoundClip Clip { get; }

    public float Volume { get; set; } = 1f;

    public float Pitch
    {
        get => m_Pitch;
        set
        {
            if (!float.IsFinite(value) || value <= 0) return;
            Settle();
            m_Pitch = value;
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            Settle();
            m_Loop = value;
        }
    }

    public bool IsPlaying
    {
        get
        {
            Settle();
            return m_State == State.Playing;
        }
    }

    public bool IsPaused => m_State == State.Paused;

    public double Position
    {
        get
        {
            Settle();
            return m_AnchorPosition;
        }
        set
        {
            Settle();
            if (m_State == State.Stopped || !double.IsFinite(value)) return;
            m_AnchorPosition = Math.Clamp(value, 0, m_Length);
        }
    }

    public void Play()
    {
        m_State = m_Length > 0 ? State.Playing : State.Stopped;
        m_AnchorPosition = 0;
        m_AnchorTime = m_Now();
    }

    public void Stop()
    {
        m_State = State.Stopped;
        m_AnchorPosition = 0;
    }

    public void Pause()
    {
        Settle();
        if (m_State == State.Playing) m_State = State.Paused;
    }

    public void Resume()
    {
        if (m_State != State.Paused) return;
        m_State = State.Playing;
        m_AnchorTime = m_Now();
    }

    public void Dispose() => m_State = State.Stopped;

    /// <summary>Moves the anchor to now: wraps a loop, or stops a clip that has reached its end.</summary>
    private void Settle()
    {
        if (m_State != State.Playing) return;
        double now = m_Now();
        double position = m_AnchorPosition + (now - m_AnchorTime) * m_Pitch;
        m_AnchorTime = now;
        if (position < m_Length)
        {
            m_AnchorPosition = position;
        }
        else if (m_Loop)
        {
            m_AnchorPosition = position % m_Length;
        }
        else
        {
            m_State = State.Stopped;
            m_AnchorPosition = 0;
        }
    }
}
