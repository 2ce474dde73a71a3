namespace Engine.Core;

/// <summary>
/// A loaded scene: a named set of root objects. Objects that are kept across loads live in the world's own
/// scene for survivors, which is never unloaded.
/// </summary>
public sealed class Scene
{
    private static int s_NextHandle;
    internal readonly List<SceneObject> m_Roots = new();

    internal Scene(string name, World world)
    {
        Name = name;
        World = world;
        Handle = Interlocked.Increment(ref s_NextHandle);
        IsLoaded = true;
    }

    public string Name { get; }

    public World World { get; }

    /// <summary>Unique for the process; names a loaded scene for unloading.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Root objects in their order, destroyed ones left out.</summary>
    public IReadOnlyList<SceneObject> Roots => m_Roots;

    public int RootCount => m_Roots.Count;

    internal void AddRoot(SceneObject obj)
    {
        obj.m_Scene = this;
        m_Roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => m_Roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => m_Roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!m_Roots.Remove(obj)) return;
        m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), obj);
    }

    public override string ToString() => $"{Name} #{Handle}";
}
