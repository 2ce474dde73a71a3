namespace Engine.Navigation;

/// <summary>The registration of a <see cref="NavigationMesh"/> with a world's navigation; remove it to take the mesh away.</summary>
public sealed class NavigationMeshHandle
{
    private readonly NavigationSystem m_System;

    internal NavigationMeshHandle(NavigationSystem system, NavigationMesh data)
    {
        m_System = system;
        Data = data;
    }

    public NavigationMesh Data { get; }

    /// <summary>True until <see cref="Remove"/>.</summary>
    public bool Valid { get; internal set; } = true;

    public void Remove() => m_System.RemoveNavigationMesh(this);
}
