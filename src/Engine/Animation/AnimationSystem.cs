using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The animators of one world. In <see cref="FrameSlot.Animation"/> every enabled animator advances its time,
/// follows its transitions, writes its pose into its transforms and updates its state behaviours; in
/// <see cref="FrameSlot.AnimationRequests"/> (end of frame) the play requests of the frame are applied, the last
/// of each animator winning. Animators of inactive objects are not in the lists and cost nothing.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World m_World;
    private readonly List<Animator?> m_Animators = new();
    private readonly List<Animator> m_Requests = new();
    private readonly List<Animator> m_Applying = new();
    private bool m_Walking;
    private bool m_HasHoles;

    private AnimationSystem(World world)
    {
        m_World = world;
        world.JoinFrame(FrameSlot.Animation, Update);
        world.JoinFrame(FrameSlot.AnimationRequests, ApplyRequests);
    }

    /// <summary>The world's animation system, made on first use.</summary>
    public static AnimationSystem Of(World world) => world.Services.GetOrAdd(static w => new AnimationSystem(w));

    /// <summary>Enabled animators, in creation order.</summary>
    public int Count => m_Animators.Count - (m_HasHoles ? m_Animators.Count(a => a is null) : 0);

    internal void Register(Animator animator)
    {
        if (m_Animators.Contains(animator)) return;
        int i = m_Animators.Count;
        if (!m_Walking)
            while (i > 0 && m_Animators[i - 1] is { } before && before.CreationSequence > animator.CreationSequence) i--;
        m_Animators.Insert(i, animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = m_Animators.IndexOf(animator);
        if (i < 0) return;
        if (m_Walking)
        {
            m_Animators[i] = null;
            m_HasHoles = true;
        }
        else m_Animators.RemoveAt(i);
        m_Requests.Remove(animator);
    }

    internal void Requested(Animator animator)
    {
        if (!m_Requests.Contains(animator)) m_Requests.Add(animator);
    }

    /// <summary>Advances every enabled animator by the frame's scaled time.</summary>
    public void Update() => Update(m_World.Clock.DeltaTime);

    /// <summary>Advances every enabled animator by <paramref name="deltaTime"/> seconds (before its own speed).</summary>
    public void Update(float deltaTime)
    {
        m_Walking = true;
        try
        {
            for (int i = 0; i < m_Animators.Count; i++)
            {
                var animator = m_Animators[i];
                if (animator is null) continue;
                try { animator.Advance(deltaTime); }
                catch (Exception e) { m_World.Log.Exception(e, animator); }
            }
        }
        finally
        {
            m_Walking = false;
            if (m_HasHoles)
            {
                m_Animators.RemoveAll(static a => a is null);
                m_HasHoles = false;
            }
        }
    }

    private void ApplyRequests()
    {
        if (m_Requests.Count == 0) return;
        // Requests made while applying (a behaviour's enter asking for another state) wait for the next frame.
        m_Applying.AddRange(m_Requests);
        m_Requests.Clear();
        foreach (var animator in m_Applying)
        {
            try { animator.ApplyRequest(); }
            catch (Exception e) { m_World.Log.Exception(e, animator); }
        }
        m_Applying.Clear();
    }
}
