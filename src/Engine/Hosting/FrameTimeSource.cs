using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// The time source a host gives its world. Latched, it reads the underlying clock once at the start of each frame
/// and holds that reading through the frame, so everything in one frame sees one time and a recording of the
/// readings can give a replay the very same times; replaying, it gives the recorded readings instead. Not
/// latched (a headless host's driven clock), it passes the underlying clock through.
/// </summary>
internal sealed class FrameTimeSource : ITimeSource
{
    private readonly ITimeSource m_Inner;
    private readonly bool m_Latch;
    private double m_Latched;

    /// <param name="latch">Hold one reading per frame; the first reading (the world's origin) is 0.</param>
    public FrameTimeSource(ITimeSource inner, bool latch)
    {
        m_Inner = inner;
        m_Latch = latch;
    }

    public double Now => m_Latch ? Volatile.Read(ref m_Latched) : m_Inner.Now;

    /// <summary>The reading the frame began with (what the world's clock took), which a recording keeps.</summary>
    public double FrameReading { get; private set; }

    /// <summary>Start of a frame: take the underlying clock's reading, or <paramref name="replayed"/> when given.</summary>
    public void BeginFrame(double? replayed)
    {
        if (!m_Latch)
        {
            FrameReading = m_Inner.Now;
            return;
        }
        double next = replayed ?? m_Inner.Now;
        // Never backwards, whatever a recording says.
        Volatile.Write(ref m_Latched, Math.Max(m_Latched, next));
        FrameReading = m_Latched;
    }
}
