namespace Engine.Timing;

/// <summary>A clock that only moves when told to: the headless host advances it by its step each frame, and
/// tests advance it by whatever they need, so nothing ever waits on real time.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    private double m_Now;

    public double Now => Volatile.Read(ref m_Now);

    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Volatile.Write(ref m_Now, m_Now + seconds);
    }
}
