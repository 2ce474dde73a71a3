namespace Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,

    /// <summary>The path ends at the reachable point nearest to the destination.</summary>
    PathPartial,

    /// <summary>There is no path.</summary>
    PathInvalid,
}
