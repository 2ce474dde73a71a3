namespace Engine.Navigation;

public enum PathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The path ends at the reachable point nearest to the destination.</summary>
    Partial,

    /// <summary>There is no path.</summary>
    Invalid,
}
