using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>
/// A pooled scene object: it knows the pool it came from (<see cref="ResName"/>) and goes back to it with
/// <see cref="ReturnThis()"/> instead of being destroyed. In use while <see cref="m_Return"/> is clear: the pool
/// clears it and calls <see cref="OnReset"/> when it hands the object out, and <see cref="ReturnThis()"/> sets it
/// and calls <see cref="OnReturnThis"/>, which queues the object in its pool. Derived classes that override
/// <see cref="OnCreate"/>, <see cref="OnFrame"/>, <see cref="OnReset"/> or <see cref="OnReturnThis"/> call the base.
/// <para>Its own overridable operations, in slot order after the creation step: <see cref="SetMove"/>,
/// <see cref="OnReturnThis"/>, <see cref="OnReset"/>.</para>
/// <para>Listeners an object adds while in use can be handed to <see cref="ReleaseOnReturn"/>; they are released
/// when it goes back, so a parked object hears nothing.</para>
/// </summary>
public class Returnable : Component
{
    private const string BaseMap = "_BaseMap";

    /// <summary>Key of the pool it belongs to; the pool writes it into its template, so every copy has it.</summary>
    public string ResName = "";

    /// <summary>Free slot for a controlling object; the framework never reads it.</summary>
    public object? CtrlClass;

    /// <summary>True while not in use: in its pool, or never handed out.</summary>
    protected internal bool m_Return = true;

    protected internal ParticleSystem[] m_ParticleSystems = Array.Empty<ParticleSystem>();
    protected internal TrailRenderer? m_TrailRender;

    protected internal bool m_InMove;
    protected internal float m_MoveTime;
    protected internal float m_CurMoveTime;
    protected internal Vector3 m_InitPos;
    protected internal Transform? m_Target;
    protected internal Vector3 m_Offset;
    protected internal Action? m_ArriveCallBack;

    // Counts the times the object was handed out, so a delayed return meant for one use cannot return a later one.
    private int m_UseCount;
    // Set while the object sits in a pool's queue, so a second return cannot queue it twice.
    internal bool m_Queued;
    private List<IRelease>? m_Listeners;

    private Transform? m_CacheTransform;
    private SceneObject? m_CacheSceneObject;

    /// <summary>Its own transform, cached at creation (read before that, the transform itself).</summary>
    public Transform CacheTransform => m_CacheTransform ?? Transform;

    public SceneObject CacheSceneObject => m_CacheSceneObject ?? SceneObject;

    /// <summary>Creation: caches its transform and scene object, its particle systems and first trail (children included, inactive ones too).</summary>
    protected override void OnCreate()
    {
        m_CacheTransform = Transform;
        m_CacheSceneObject = SceneObject;
        m_ParticleSystems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        m_TrailRender = SceneObject.GetComponentInChildren<TrailRenderer>(includeInactive: true);
    }

    /// <summary>Per frame: advances the timed move.</summary>
    protected override void OnFrame()
    {
        if (m_InMove) StepMove(World.Clock.DeltaTime);
    }

    // ---- timed move ---------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the object in <paramref name="time"/> seconds of scaled time from where it is now to the target's
    /// position plus <paramref name="offset"/> (the origin plus the offset without a target), following a
    /// moving target, then calls <paramref name="callback"/>. Ignored while a move runs.
    /// </summary>
    public virtual void SetMove(float time, Transform? target, Vector3 offset, Action? callback)
    {
        if (m_InMove) return;
        m_InMove = true;
        m_MoveTime = time;
        m_CurMoveTime = 0f;
        m_InitPos = Transform.Position;
        m_Target = target;
        m_Offset = offset;
        m_ArriveCallBack = callback;
    }

    internal void StepMove(float dt)
    {
        m_CurMoveTime += dt;
        // A move of no length (or a broken one) ends on its first frame at the target.
        float fraction = m_MoveTime > 0f && float.IsFinite(m_MoveTime) ? Math.Clamp(m_CurMoveTime / m_MoveTime, 0f, 1f) : 1f;
        var targetPoint = (m_Target != null ? m_Target.Position : Vector3.Zero) + m_Offset;
        Transform.Position = Vector3.Lerp(m_InitPos, targetPoint, fraction);
        if (fraction < 1f) return;
        m_InMove = false;
        m_CurMoveTime = 0f;
        var callback = m_ArriveCallBack;
        m_ArriveCallBack = null;
        callback?.Invoke();
    }

    // ---- pool hooks -----------------------------------------------------------------------------------------

    /// <summary>Back to the pool; nothing when already there.</summary>
    public void ReturnThis()
    {
        if (m_Return) return;
        m_Return = true;
        OnReturnThis();
    }

    /// <summary>
    /// <see cref="ReturnThis()"/> after <paramref name="time"/> seconds of real time. Only the use in progress now
    /// is ended: if the object has gone back and been handed out again by then, the timer does nothing.
    /// </summary>
    public void ReturnThis(float time)
    {
        int use = m_UseCount;
        TimeEventManager.Instance?.DelayAction(time, () =>
        {
            if (EngineObject.IsAlive(this) && use == m_UseCount) ReturnThis();
        });
    }

    /// <summary>Puts the object in use: clears <see cref="m_Return"/> and calls <see cref="OnReset"/>; nothing when already in use.</summary>
    public void Reset()
    {
        if (!m_Return) return;
        m_Return = false;
        m_UseCount++;
        OnReset();
    }

    /// <summary>
    /// Back in the pool: queued and parked there (<see cref="ResLoader.Return"/>), the timed move ended, its
    /// listeners released, its particle systems stopped; an object whose name contains "Material" also loses the
    /// texture of its first particle system's material (it was set for one use by <see cref="SetParticleSystemTexture"/>).
    /// </summary>
    public virtual void OnReturnThis()
    {
        ResLoader.Return(this);
        // A move left running would carry the parked object back into view and call back its old user.
        m_InMove = false;
        m_CurMoveTime = 0f;
        m_ArriveCallBack = null;
        ReleaseListeners();
        // Parked, a trail would draw a ribbon from its last flight to the parking place until its points age out.
        ResetTrailRender();
        foreach (var ps in m_ParticleSystems)
            if (EngineObject.IsAlive(ps)) ps.Stop();
        if (m_ParticleSystems.Length > 0 && Name.Contains("Material", StringComparison.Ordinal) &&
            EngineObject.IsAlive(m_ParticleSystems[0]))
            m_ParticleSystems[0].Material.SetTexture(BaseMap, null);
    }

    /// <summary>In use again: plays every particle system.</summary>
    public virtual void OnReset()
    {
        foreach (var ps in m_ParticleSystems)
            if (EngineObject.IsAlive(ps)) ps.Play();
    }

    /// <summary>Keeps a listener's handle until the object goes back to its pool, then releases it.</summary>
    public void ReleaseOnReturn(IRelease? handle)
    {
        if (handle is null) return;
        (m_Listeners ??= new List<IRelease>()).Add(handle);
    }

    private void ReleaseListeners()
    {
        if (m_Listeners is null || m_Listeners.Count == 0) return;
        // Released in order; a handle that throws does not keep the others subscribed.
        for (int i = 0; i < m_Listeners.Count; i++)
        {
            try { m_Listeners[i].Release(); }
            catch (Exception e) { LogMgr.LogException(e); }
        }
        m_Listeners.Clear();
    }

    // ---- particles and trail ------------------------------------------------------------------------------

    /// <summary>
    /// Gives the first particle system's material the texture at address <paramref name="spritename"/>: the old
    /// texture is cleared at once, the new one set when it has loaded ("资源中未找到" and the name in the engine
    /// log when there is none).
    /// </summary>
    public async Task SetParticleSystemTexture(string spritename)
    {
        var material = m_ParticleSystems.Length > 0 && EngineObject.IsAlive(m_ParticleSystems[0])
            ? m_ParticleSystems[0].Material
            : null;
        material?.SetTexture(BaseMap, null);
        var texture = await ResLoader.LoadSync<Texture>(spritename);
        if (texture is null)
        {
            Engine.Diagnostics.Log.Error("资源中未找到" + spritename);
            return;
        }
        material?.SetTexture(BaseMap, texture);
    }

    public void ResetTrailRender()
    {
        if (m_TrailRender != null) m_TrailRender.Clear();
    }
}
