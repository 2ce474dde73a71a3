using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// A host with no window that touches no native library: each frame advances a driven clock by a fixed step
/// (1/30 s unless told otherwise) and runs as fast as the machine allows. Tests, benchmarks and balancing runs
/// use it; <see cref="Time"/> lets a test move the clock further between frames.
/// </summary>
public sealed class HeadlessHost : Host
{
    private readonly ManualTimeSource m_Time;
    private bool m_First = true;

    public HeadlessHost(HostOptions? options = null) : this(options ?? new HostOptions(), new ManualTimeSource())
    {
    }

    private HeadlessHost(HostOptions options, ManualTimeSource time) : base(options, time)
    {
        m_Time = time;
        Step = options.HeadlessStep;
    }

    /// <summary>The clock this host advances; advance it further to simulate slow frames or waiting.</summary>
    public ManualTimeSource Time => m_Time;

    /// <summary>Seconds added to the clock before each frame after the first.</summary>
    public double Step { get; set; }

    protected override void BeforeFrame()
    {
        if (m_First) m_First = false;
        else m_Time.Advance(Step);
    }
}
