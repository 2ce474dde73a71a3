namespace Engine.Navigation;

/// <summary>
/// How a navigation mesh is built, for one kind of agent: the mesh keeps <see cref="AgentRadius"/> away from walls
/// and obstacles, so an agent's centre may go anywhere on it.
/// </summary>
public sealed record NavigationBuildSettings
{
    /// <summary>The settings of agent type 0, the one every agent of the game uses.</summary>
    public static NavigationBuildSettings Default { get; } = new();

    /// <summary>Side of a cell of the walkable grid, in units.</summary>
    public float CellSize { get; init; } = 0.5f;

    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles lower than this above the ground, or higher than the agent, do not block.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Largest difference in height between neighbouring cells that an agent steps over.</summary>
    public float AgentClimb { get; init; } = 0.4f;

    /// <summary>Greatest horizontal distance at which a point off the mesh is still taken to the mesh.</summary>
    public float SnapDistance { get; init; } = 2f;

    /// <summary>Greatest number of cells in a build; larger boxes are refused.</summary>
    public int MaximumCells { get; init; } = 16_000_000;

    internal bool IsValid =>
        CellSize > 0f && float.IsFinite(CellSize) && AgentRadius >= 0f && float.IsFinite(AgentRadius) &&
        AgentHeight > 0f && float.IsFinite(AgentHeight) && AgentClimb >= 0f && float.IsFinite(AgentClimb) &&
        SnapDistance >= 0f && float.IsFinite(SnapDistance);
}
