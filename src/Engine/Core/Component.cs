using System.Collections;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="Core.SceneObject"/>.
///
/// <para><b>Lifecycle.</b> Each moment below is a virtual method; override only those you need (the world notices
/// which ones a type overrides and calls no empty ones).</para>
/// <list type="number">
/// <item><see cref="OnCreate"/> — once, synchronously inside the add or the instantiate that made the component,
/// as soon as its object is active in the hierarchy (for an object that is inactive then, at its first activation).
/// Inside an instantiate it runs after the whole copied tree is in place, so references inside the tree are
/// already set. A singleton that registers itself here has done so when the add returns.</item>
/// <item><see cref="OnEnabled"/> — right after creation, and each time the component becomes active and enabled
/// again.</item>
/// <item><see cref="OnFirstFrame"/> — once, in the first frame that begins while the component is active and
/// enabled; never inside the add or instantiate that created it.</item>
/// <item><see cref="OnFixedStep"/> — at every fixed step due this frame (scaled time, <see cref="FrameClock.FixedDeltaTime"/>),
/// each step followed by the <see cref="FrameSlot.Physics"/> slot; at most
/// <see cref="FrameClock.MaximumFixedStepsPerFrame"/> steps a frame.</item>
/// <item>The <see cref="FrameSlot.PointerEvents"/> slot: UI layout and pointer events.</item>
/// <item><see cref="OnFrame"/> — every frame, after first frames, fixed steps and pointer events.</item>
/// <item>The <see cref="FrameSlot.Navigation"/> slot (agents move), then the <see cref="FrameSlot.Animation"/>
/// slot (animators evaluate poses and run state behaviours).</item>
/// <item>Routines continue, then continuations posted to the main thread run.</item>
/// <item><see cref="OnLateFrame"/> — every frame, after all per-frame work.</item>
/// <item>End of frame: objects and components destroyed during the frame are destroyed (<see cref="OnDisabled"/>
/// then <see cref="OnDestroyed"/>), then the <see cref="FrameSlot.AnimationRequests"/> slot applies the
/// animation requests of the frame, then end-of-frame actions run.</item>
/// <item><see cref="OnGuiPass"/> — the immediate-mode interface pass, once a frame after the end of frame,
/// before drawing.</item>
/// <item><see cref="OnDisabled"/> — when the component stops being active and enabled (disabled, its object
/// deactivated, or before destruction).</item>
/// <item><see cref="OnDestroyed"/> — once, when the component or its object is really destroyed.</item>
/// <item><see cref="OnQuit"/>, <see cref="OnFocus"/>, <see cref="OnPause"/> — when the application quits, gains or
/// loses focus, is paused or resumed.</item>
/// </list>
/// <para>Before first frames, after the host has read input, the <see cref="FrameSlot.Input"/> slot runs (gestures,
/// debug keys). Systems join slots through <see cref="World.JoinFrame"/>; inside a slot they run in joining order.</para>
/// <para>A frame begins by applying pending removals, then pending additions, of components to the lists the
/// frame walks, so a component added during a frame takes part from the next frame on. Every list is walked in
/// creation order. Deactivating an object ends the routines of its components.</para>
/// <para>An exception thrown by a callback is logged with the component as context; the frame goes on.</para>
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject m_Object = null!;
    internal bool m_Enabled = true;
    internal bool m_Created;
    internal bool m_FirstFrameDone;
    internal bool m_IsEnabledNow;
    internal bool m_PendingDestroy;
    internal long m_Sequence;
    internal ComponentCallbacks m_Callbacks;
    internal List<Routine>? m_Routines;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => m_Object;

    public Transform Transform => m_Object.Transform;

    public World World => m_Object.World;

    public override string Name
    {
        get => m_Object?.Name ?? GetType().Name;
        set
        {
            if (m_Object is not null) m_Object.Name = value;
        }
    }

    /// <summary>Whether the component wants callbacks. The transform is always enabled.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value || this is Transform) return;
            m_Enabled = value;
            if (m_Destroyed) return;
            m_Object.World.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && !m_Destroyed && m_Object.m_ActiveInHierarchy;

    /// <summary>Where the component stands in creation order; the order every frame list is walked in.</summary>
    public long CreationSequence => m_Sequence;

    protected virtual void OnCreate() { }

    internal void CallCreate() => OnCreate();

    protected virtual void OnEnabled() { }

    internal void CallEnabled() => OnEnabled();

    protected virtual void OnFirstFrame() { }

    internal void CallFirstFrame() => OnFirstFrame();

    protected virtual void OnFixedStep() { }

    internal void CallFixedStep() => OnFixedStep();

    protected virtual void OnFrame() { }

    internal void CallFrame() => OnFrame();

    protected virtual void OnLateFrame() { }

    internal void CallLateFrame() => OnLateFrame();

    protected virtual void OnGuiPass() { }

    internal void CallGuiPass() => OnGuiPass();

    protected virtual void OnDisabled() { }

    internal void CallDisabled() => OnDisabled();

    protected virtual void OnDestroyed() { }

    internal void CallDestroyed() => OnDestroyed();

    protected virtual void OnQuit() { }

    internal void CallQuit() => OnQuit();

    protected virtual void OnFocus(bool hasFocus) { }

    internal void CallFocus(bool hasFocus) => OnFocus(hasFocus);

    protected virtual void OnPause(bool paused) { }

    internal void CallPause(bool paused) => OnPause(paused);

    // ---- components of the same object -------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => m_Object.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => m_Object.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        m_Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        m_Object.GetComponentInParent<T>(includeInactive);

    /// <summary>Destroys this component alone at the end of the frame; its object stays.</summary>
    public void Destroy() => m_Object.World.Destroy(this);

    // ---- routines ---------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait, then continues in the
    /// routine phase of later frames. It ends with the component, and when the component's object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator body, string? name = null) =>
        m_Object.World.Routines.Start(this, body, name ?? body.GetType().Name);

    /// <summary>Starts the routine that the parameterless method <paramref name="methodName"/> returns; it can be
    /// stopped by that name.</summary>
    public Routine? StartRoutine(string methodName)
    {
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            World.Log.Error($"Routine \"{methodName}\" is not a parameterless routine method of {GetType().Name}", this);
            return null;
        }
        var body = (IEnumerator?)method.Invoke(this, null);
        return body is null ? null : m_Object.World.Routines.Start(this, body, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this component started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name)
    {
        if (m_Routines is null) return;
        foreach (var routine in m_Routines.ToArray())
            if (routine.Name == name) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (m_Routines is null) return;
        foreach (var routine in m_Routines.ToArray()) routine.Stop();
    }
}
