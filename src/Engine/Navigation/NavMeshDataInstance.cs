namespace Engine.Navigation;

/// <summary>The registration of a <see cref="NavMeshData"/> with a world's navigation; remove it to take the mesh away.</summary>
public sealed class NavMeshDataInstance
{
    private readonly NavigationSystem m_System;

    internal NavMeshDataInstance(NavigationSystem system, NavMeshData data)
    {
        m_System = system;
        Data = data;
    }

    public NavMeshData Data { get; }

    /// <summary>True until <see cref="Remove"/>.</summary>
    public bool Valid { get; internal set; } = true;

    public void Remove() => m_System.RemoveNavMeshData(this);
}
