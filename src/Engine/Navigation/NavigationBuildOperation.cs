namespace Engine.Navigation;

/// <summary>
/// A build under way. The mesh is computed on a worker while the frame goes on and takes effect in the navigation
/// slot of the next frame (always that frame, however fast the worker is), so a run under a seed repeats exactly.
/// </summary>
public sealed class NavigationBuildOperation
{
    internal NavigationBuildOperation(NavigationMesh data, Task<WalkableGrid> work, int startFrame)
    {
        Data = data;
        Work = work;
        StartFrame = startFrame;
    }

    public NavigationMesh Data { get; }

    internal Task<WalkableGrid> Work { get; }

    internal int StartFrame { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while building, 1 once the mesh is in place.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Called on the main thread when the mesh is in place.</summary>
    public event Action<NavigationBuildOperation>? Completed;

    internal void Finish(WalkableGrid? grid)
    {
        if (grid is not null) Data.Replace(grid);
        IsDone = true;
        Completed?.Invoke(this);
    }
}
