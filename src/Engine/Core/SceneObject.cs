namespace Engine.Core;

/// <summary>
/// A named object in a scene: a transform, a list of components, an active flag and a layer.
/// It is created in the active scene of the world that runs on this thread, or of the world given.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> m_Components = new(4);
    internal bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy;
    internal bool m_PendingDestroy;
    // Set while an instantiate builds the tree, so no creation callback runs before the whole tree is in place.
    internal bool m_Constructing;
    internal Scene m_Scene;
    private string m_Name;
    private int m_Layer;

    public SceneObject(string name = "New Object") : this(name, World.Current
        ?? throw new InvalidOperationException("No world runs on this thread; create a host first."))
    {
    }

    public SceneObject(string name, World world) : this(name, world, world.ActiveScene, constructing: false)
    {
    }

    internal SceneObject(string name, World world, Scene scene, bool constructing)
    {
        m_Name = name ?? "";
        World = world;
        m_Scene = scene;
        m_Constructing = constructing;
        Transform = new Transform();
        Transform.m_Object = this;
        Transform.m_Sequence = world.NextSequence();
        Transform.m_Created = true;
        m_Components.Add(Transform);
        m_ActiveInHierarchy = true;
        scene.AddRoot(this);
        world.OnObjectCreated(this);
    }

    public World World { get; }

    public Transform Transform { get; }

    public override string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>The scene the object belongs to (that of its root).</summary>
    public Scene Scene => Transform.Root.SceneObject.m_Scene;

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy && !m_Destroyed;

    /// <summary>Layer 0–31. Out-of-range values are refused with a logged error.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if (value is < 0 or > 31)
            {
                World.Log.Error($"Layer {value} is outside 0..31", this);
                return;
            }
            m_Layer = value;
        }
    }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children) child.SceneObject.SetLayerRecursively(layer);
    }

    public IReadOnlyList<Component> Components => m_Components;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active || m_Destroyed) return;
        m_ActiveSelf = active;
        World.RefreshActiveState(this);
    }

    // ---- components --------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component? AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            World.Log.Error($"Cannot add {type.FullName}: not a concrete component type", this);
            return null;
        }
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
            return null;
        }
        return World.AddComponent(this, component);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or an interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c is T match && !c.m_Destroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.m_Destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_Components)
            if (c is T match && !c.m_Destroyed) results.Add(match);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or its descendants, in hierarchy order
    /// (depth first, children in sibling order). Inactive objects are skipped unless asked for.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.m_Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.m_Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.m_Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- finding -----------------------------------------------------------------------------------------

    /// <summary>A descendant by a path of child names relative to this object ("Content/Icon"), inactive ones included.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>The first descendant with this name, depth first in hierarchy order, inactive ones included.</summary>
    public SceneObject? FindDescendant(string name) => Transform.FindDescendant(name)?.SceneObject;

    /// <summary>
    /// An active object by path from a scene root ("UIRoot/DuiCanvas") in the loaded scenes of the current world,
    /// or by bare name anywhere when the path has no separator.
    /// </summary>
    public static SceneObject? Find(string path) => World.Current?.Find(path);

    // ---- life --------------------------------------------------------------------------------------------

    /// <summary>Destroys the object, its children and their components at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Keeps the object's whole tree alive across scene loads that replace the loaded scenes.</summary>
    public void KeepAcrossLoads() => World.KeepAcrossLoads(this);

    /// <summary>Detaches the object from its parent and makes it a root of its scene, keeping its world placement.</summary>
    public void MoveToSceneRoot() => Transform.SetParent(null, true);

    public override string ToString() => m_Name;
}
