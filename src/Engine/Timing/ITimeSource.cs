namespace Engine.Timing;

/// <summary>Where a host's clock reads real time from: the machine's clock in a window, a driven clock headless.</summary>
public interface ITimeSource
{
    /// <summary>Seconds since an arbitrary start; never decreases.</summary>
    double Now { get; }
}
