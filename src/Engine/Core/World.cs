using Engine.Diagnostics;
using Engine.Maths;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// Everything one host runs: scenes and their objects, the component lists walked every frame, the clocks,
/// routines, the main-thread queue, the random source and the log. A world belongs to the thread that runs its
/// frames; <see cref="Current"/> is the world of the calling thread, set by the host.
/// Frame order is written down on <see cref="Component"/>.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? t_Current;

    private readonly List<Component> m_All = new();
    private readonly List<Component> m_PendingAdd = new();
    private readonly List<Component> m_AwaitingFirstFrame = new();

    // A waiting component becomes due only by being added or enabled (the one place it starts to count as
    // enabled, whatever made it so), so the waiting list, which holds every inactive template and pooled part, is
    // walked only after one of those.
    private bool m_FirstFramesDirty;
    private readonly List<Component> m_FrameList = new();
    private readonly List<Component> m_LateList = new();
    private readonly List<Component> m_FixedList = new();
    private readonly List<Component> m_GuiList = new();
    private readonly List<EngineObject> m_PendingDestroy = new();
    private readonly List<Action> m_EndOfFrame = new();
    private readonly List<Action> m_EndOfFrameRunning = new();
    private bool m_RemovedSinceFlush;
    // Counts transforms going from settled to changed anywhere in the world, so physics skips its sync when none did.
    internal uint m_TransformChanges;
    private long m_NextSequence;

    public World(ITimeSource timeSource, int seed = 0, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Clock = new FrameClock(timeSource);
        Log.SetFrameSource(() => Clock.FrameCount);
        Routines = new RoutineRunner(this);
        MainThread = new MainThreadQueue(e => Log.Exception(e));
        Random = new RandomSource(seed);
        Layers = new LayerTable();
        Input = new Input.InputState();
        Services = new WorldServices(this);
        m_SurvivorScene = new Scene("KeptAcrossLoads", this);
        m_ActiveScene = new Scene("Untitled", this);
        m_Scenes.Add(m_ActiveScene);
    }

    /// <summary>The world run by the calling thread, or null when none is.</summary>
    public static World? Current => t_Current;

    public EngineLog Log { get; }

    public FrameClock Clock { get; }

    public RoutineRunner Routines { get; }

    public MainThreadQueue MainThread { get; }

    public RandomSource Random { get; }

    public LayerTable Layers { get; }

    public Input.InputState Input { get; }

    /// <summary>The per-world systems; every system belongs to its world through this registry.</summary>
    public WorldServices Services { get; }

    /// <summary>Drawing state of this world: render and quality settings, screen, cameras, the backend.</summary>
    public Engine.Rendering.WorldRendering Rendering =>
        m_Rendering ??= Services.GetOrAdd(static w => new Engine.Rendering.WorldRendering(w));
    private Engine.Rendering.WorldRendering? m_Rendering;

    /// <summary>Content of this world: catalog, bundles, loaded assets, built-in resources.</summary>
    public Engine.Content.ContentSystem Content =>
        m_Content ??= Services.GetOrAdd(static w => new Engine.Content.ContentSystem(w));
    private Engine.Content.ContentSystem? m_Content;

    /// <summary>Sound output of this world: the device its sound sources play on (silent unless the host sets one).</summary>
    public Engine.Audio.WorldAudio Audio => m_Audio ??= Services.GetOrAdd(static w => new Engine.Audio.WorldAudio(w));
    private Engine.Audio.WorldAudio? m_Audio;

    /// <summary>Services of the application (directories, preferences, quitting); set by the host.</summary>
    public Platform.AppServices? App { get; set; }

    /// <summary>True once <see cref="RequestQuit"/> was called; the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Number of live components, for diagnostics.</summary>
    public int ComponentCount => m_All.Count;

    /// <summary>Makes this the world of the calling thread and routes awaited continuations to its queue.</summary>
    public void MakeCurrent()
    {
        t_Current = this;
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>Forgets the calling thread's world if it is this one.</summary>
    public void ReleaseCurrent()
    {
        if (t_Current != this) return;
        t_Current = null;
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(null);
    }

    internal long NextSequence() => ++m_NextSequence;

    internal void OnObjectCreated(SceneObject obj)
    {
        m_All.Add(obj.Transform);
    }

    // ---- components --------------------------------------------------------------------------------------

    internal Component AddComponent(SceneObject obj, Component component)
    {
        if (obj.m_Destroyed)
        {
            Log.Error($"Cannot add {component.GetType().Name} to destroyed object {obj.Name}");
            return component;
        }
        component.m_Object = obj;
        component.m_Sequence = NextSequence();
        component.m_Callbacks = ComponentCallbackTable.For(component.GetType());
        obj.m_Components.Add(component);
        m_All.Add(component);
        m_PendingAdd.Add(component);
        if (!obj.m_Constructing && obj.m_ActiveInHierarchy) Activate(component);
        return component;
    }

    /// <summary>Creation (once) and enabling of a component whose object is active in the hierarchy.</summary>
    private void Activate(Component c)
    {
        if (!c.m_Created)
        {
            c.m_Created = true;
            try { c.CallCreate(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        if (c.m_Enabled && !c.m_IsEnabledNow && !c.m_Destroyed && c.m_Object.m_ActiveInHierarchy)
        {
            c.m_IsEnabledNow = true;
            m_FirstFramesDirty = true;
            try { c.CallEnabled(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    private void Deactivate(Component c, bool stopRoutines)
    {
        if (c.m_IsEnabledNow)
        {
            c.m_IsEnabledNow = false;
            try { c.CallDisabled(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        if (stopRoutines) c.StopAllRoutines();
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!c.m_Object.m_ActiveInHierarchy || c.m_Object.m_Constructing) return;
        if (c.m_Enabled) Activate(c);
        else Deactivate(c, stopRoutines: false);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs the callbacks of what changed.</summary>
    internal void RefreshActiveState(SceneObject obj)
    {
        var parent = obj.Transform.m_Parent;
        bool active = obj.m_ActiveSelf && (parent is null || parent.SceneObject.m_ActiveInHierarchy);
        if (active == obj.m_ActiveInHierarchy) return;
        obj.m_ActiveInHierarchy = active;
        if (!obj.m_Constructing)
        {
            // Snapshot: a callback may add components to this object.
            var components = obj.m_Components.ToArray();
            foreach (var c in components)
            {
                if (c is Transform || c.m_Destroyed) continue;
                if (active) Activate(c);
                else Deactivate(c, stopRoutines: true);
            }
        }
        foreach (var child in obj.Transform.m_Children.ToArray()) RefreshActiveState(child.SceneObject);
    }

    /// <summary>
    /// Ends the building of an instantiated tree: clears the building mark, then runs creation and enabling of
    /// every component of the tree in creation order, so each sees the whole tree and its references.
    /// </summary>
    internal void CompleteConstruction(SceneObject root)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        foreach (var o in objects) o.m_Constructing = false;
        var components = new List<Component>();
        foreach (var o in objects) components.AddRange(o.m_Components);
        components.Sort(static (a, b) => a.m_Sequence.CompareTo(b.m_Sequence));
        foreach (var c in components)
            if (c is not Transform && !c.m_Destroyed && c.m_Object.m_ActiveInHierarchy) Activate(c);

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var child in o.Transform.m_Children) Collect(child.SceneObject, into);
        }
    }

    // ---- finding -----------------------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/>, in creation order, whose object is active in a loaded scene.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in m_All)
            if (c is T match && !c.m_Destroyed && !c.m_PendingDestroy && c.m_Object.m_ActiveInHierarchy &&
                !c.m_Object.m_Constructing) return match;
        return null;
    }

    /// <summary>Every such component, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in m_All)
            if (c is T match && !c.m_Destroyed && (includeInactive || c.m_Object.m_ActiveInHierarchy)) list.Add(match);
        return list;
    }

    /// <summary>
    /// An active object by path from a scene root ("UIRoot/DuiCanvas"); a bare name matches any active object.
    /// </summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        foreach (var scene in LoadedScenesWithSurvivors())
        {
            foreach (var root in scene.m_Roots)
            {
                if (root.m_Destroyed) continue;
                if (slash < 0)
                {
                    var found = FindActiveByName(root, path);
                    if (found is not null) return found;
                }
                else if (root.Name == path[..slash] && root.ActiveInHierarchy)
                {
                    var t = root.Transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.m_Children)
        {
            var found = FindActiveByName(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- destruction -------------------------------------------------------------------------------------

    /// <summary>Destroys an object (with its children) or a single component at the end of this frame.</summary>
    public void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case Transform t:
                Log.Error($"A transform cannot be destroyed alone; destroy its object {t.Name} instead", t);
                return;
            case SceneObject o when !o.m_Destroyed && !o.m_PendingDestroy:
                o.m_PendingDestroy = true;
                m_PendingDestroy.Add(o);
                return;
            case Component c when !c.m_Destroyed && !c.m_PendingDestroy:
                c.m_PendingDestroy = true;
                m_PendingDestroy.Add(c);
                return;
        }
    }

    /// <summary>Destroys at once, with all callbacks. For scene unloading and the end of the frame.</summary>
    internal void DestroyNow(EngineObject target)
    {
        if (target.m_Destroyed) return;
        if (target is SceneObject obj)
        {
            var t = obj.Transform;
            if (t.m_Parent is not null) t.m_Parent.m_Children.Remove(t);
            else obj.m_Scene.RemoveRoot(obj);
            DestroyTree(obj);
        }
        else if (target is Component c)
        {
            DestroyComponent(c);
            c.m_Object.m_Components.Remove(c);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var c in obj.m_Components.ToArray())
            if (c is not Transform) DestroyComponent(c);
        foreach (var child in obj.Transform.m_Children.ToArray()) DestroyTree(child.SceneObject);
        obj.m_ActiveInHierarchy = false;
        obj.m_Destroyed = true;
        obj.Transform.m_Destroyed = true;
        m_RemovedSinceFlush = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.m_Destroyed) return;
        Deactivate(c, stopRoutines: true);
        if (c.m_Created)
        {
            try { c.CallDestroyed(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        c.StopAllRoutines();
        c.m_Destroyed = true;
        m_RemovedSinceFlush = true;
    }

    // ---- end of frame ------------------------------------------------------------------------------------

    /// <summary>Queues work for the end of this frame, after deferred destruction (queued animation requests, ...).</summary>
    public void AtEndOfFrame(Action action) => m_EndOfFrame.Add(action);

    public void RequestQuit() => QuitRequested = true;
}
