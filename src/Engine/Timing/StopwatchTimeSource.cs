using System.Diagnostics;

namespace Engine.Timing;

/// <summary>Real time from the machine's monotonic clock.</summary>
public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly long m_Start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(m_Start).TotalSeconds;
}
