namespace Engine.Timing;

/// <summary>
/// The clocks of one world, read from its host's <see cref="ITimeSource"/> once at the start of each frame.
/// <list type="bullet">
/// <item><b>Real time since start</b> (<see cref="RealTimeSinceStart"/>): seconds of the time source since the
/// world began; neither scaled nor clamped. The hosts hold one reading through each frame (a window's real
/// clock, a replay's recorded one); a test's driven clock moves when the test moves it.</item>
/// <item><b>Unscaled frame time</b> (<see cref="UnscaledDeltaTime"/>): real seconds between the starts of the
/// previous and this frame, clamped to <see cref="MaximumDeltaTime"/> so a stall does not become one huge step.</item>
/// <item><b>Scaled frame time</b> (<see cref="DeltaTime"/>): the unscaled frame time times <see cref="TimeScale"/>;
/// 0 while the scale is 0. <see cref="Time"/> is its sum.</item>
/// <item><b>Fixed step</b>: scaled time is cut into steps of <see cref="FixedDeltaTime"/>; each due step runs the
/// fixed-step callbacks once (at most <see cref="MaximumFixedStepsPerFrame"/> per frame).</item>
/// </list>
/// </summary>
public sealed class FrameClock
{
    private readonly ITimeSource m_Source;
    private readonly double m_Origin;
    private double m_FrameStartReal;
    private double m_Time;
    private double m_UnscaledTime;
    private double m_FixedTime;
    private double m_FixedAccumulator;
    private float m_TimeScale = 1f;
    private float m_FixedDeltaTime = 0.02f;

    public FrameClock(ITimeSource source)
    {
        m_Source = source;
        m_Origin = source.Now;
        m_FrameStartReal = m_Origin;
    }

    public ITimeSource Source => m_Source;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began, as of the start of this frame.</summary>
    public float Time => (float)m_Time;

    public double TimeAsDouble => m_Time;

    public float UnscaledTime => (float)m_UnscaledTime;

    public float RealTimeSinceStart => (float)(m_Source.Now - m_Origin);

    public double RealTimeSinceStartAsDouble => m_Source.Now - m_Origin;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scale of scaled time; 0 freezes it (and the fixed steps), 1 is real speed.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Diagnostics.Log.Error($"Refused time scale {value}: it must be a finite number ≥ 0");
                return;
            }
            m_TimeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => m_FixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Diagnostics.Log.Error($"Refused fixed step {value}: it must be a finite number > 0");
                return;
            }
            m_FixedDeltaTime = value;
        }
    }

    /// <summary>Scaled time at the fixed step being run (or last run).</summary>
    public float FixedTime => (float)m_FixedTime;

    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Start of a frame: read the source once and derive this frame's deltas.</summary>
    internal void BeginFrame()
    {
        double now = m_Source.Now;
        double real = Math.Max(0, now - m_FrameStartReal);
        m_FrameStartReal = now;
        FrameCount++;
        float unscaled = FrameCount == 1 ? 0f : (float)Math.Min(real, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * m_TimeScale;
        m_UnscaledTime += unscaled;
        m_Time += DeltaTime;
        m_FixedAccumulator += DeltaTime;
    }

    /// <summary>How many fixed steps are due this frame; consumes them.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        while (m_FixedAccumulator >= m_FixedDeltaTime && steps < MaximumFixedStepsPerFrame)
        {
            m_FixedAccumulator -= m_FixedDeltaTime;
            steps++;
        }
        if (steps == MaximumFixedStepsPerFrame) m_FixedAccumulator = Math.Min(m_FixedAccumulator, m_FixedDeltaTime);
        return steps;
    }

    internal void AdvanceFixedTime() => m_FixedTime += m_FixedDeltaTime;
}
