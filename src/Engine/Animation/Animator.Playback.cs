/*
 * Runs an animator's state machine: binds the controller, moves clip time, follows transitions,
 * raises clip events and writes poses into transforms. EnsureBound has to come first, because it
 * builds the tables the other steps index and enters the first state. Advance drives the animation
 * slot and ApplyRequest the end of the frame; both change state through Enter, which calls the
 * exit and enter callbacks, and write the pose through Evaluate. State numbers are indices into
 * the bound controller's states, so they mean nothing once another controller is bound.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public sealed partial class Animator
{
    // What the tables below were built for; differs from Controller after an assignment until the next bind.
    private AnimationController? m_Bound;
    /// <summary>
    /// First index is the state's position in m_Bound.States; a state without behaviours has an
    /// empty array.
    /// </summary>
    private AnimationStateBehaviour[][] m_Behaviours = [];
    /// <summary>
    /// Each array runs parallel to its clip's Tracks, with null for a track whose transform was not
    /// found. Keys compare by reference, so two clips with equal content stay separate.
    /// </summary>
    private readonly Dictionary<AnimationClip, Transform?[]> m_Bindings = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Current values, in the order of m_Bound.Parameters.
    /// </summary>
    private int[] m_Parameters = [];

    /// <summary>
    /// -1 while no state is current.
    /// </summary>
    private int m_State = -1;
    private float m_Time;           // seconds of clip time (state speed applied) since the state started
    private bool m_Playing;
    /// <summary>
    /// True from Enter until the matching exit callbacks start, so one enter gets at most one exit.
    /// </summary>
    private bool m_Entered;

    private int m_FromState = -1;   // the state faded out of, while a cross-fade runs
    private float m_FromTime;
    private float m_FadeElapsed;
    /// <summary>
    /// 0 means no cross-fade is running.
    /// </summary>
    private float m_FadeDuration;

    private bool m_HasRequest;
    private string? m_RequestName;
    private float m_RequestFade;
    /// <summary>
    /// In clip lengths; null means no position was asked for, which lets a state already playing
    /// carry on.
    /// </summary>
    private float? m_RequestTime;

    /// <summary>Builds the tables for the controller assigned, replaying the remembered state, when it changed.</summary>
    private void EnsureBound()
    {
        if (ReferenceEquals(m_Bound, Controller) && (m_Bound is not null || m_State < 0)) return;
        // OnDisabled clears m_Bound, so nothing is remembered after a disable and the default
        // state is chosen below.
        string? remembered = m_Bound is not null && m_State >= 0 ? m_Bound.States[m_State].Name : null;
        // Must run before the tables are replaced: the exit callbacks are looked up with the old
        // m_State in the old m_Behaviours.
        ExitCurrent();
        m_Bound = Controller;
        m_State = -1;
        m_FromState = -1;
        m_FadeDuration = 0;
        m_Bindings.Clear();
        if (m_Bound is null)
        {
            m_Behaviours = [];
            m_Parameters = [];
            return;
        }
        var states = m_Bound.States;
        m_Behaviours = new AnimationStateBehaviour[states.Count][];
        for (int i = 0; i < states.Count; i++)
        {
            var behaviourSpecs = states[i].Behaviours;
            var made = new List<AnimationStateBehaviour>(behaviourSpecs.Length);
            foreach (var behaviourSpec in behaviourSpecs)
            {
                // A behaviour that cannot be made is logged and left out; the state keeps its
                // others.
                try
                {
                    var behaviour = behaviourSpec.Create();
                    behaviour.Animator = this;
                    behaviour.StateName = states[i].Name;
                    made.Add(behaviour);
                }
                catch (Exception e)
                {
                    World.Log.Error($"Animator of {Name}: the behaviour {behaviourSpec.Type.Name} of state \"{states[i].Name}\" cannot be made: {e.Message}", this);
                }
            }
            m_Behaviours[i] = made.ToArray();
            if (states[i].Clip is { } clip && !m_Bindings.ContainsKey(clip)) m_Bindings[clip] = Bind(clip);
        }
        m_Parameters = new int[m_Bound.Parameters.Count];
        // Copied per animator, so SetInteger changes this animator alone; binding another
        // controller returns to that controller's values.
        for (int i = 0; i < m_Parameters.Length; i++) m_Parameters[i] = m_Bound.Parameters[i].Value;

        int start = m_Bound.IndexOf(remembered);
        if (start < 0) start = m_Bound.IndexOf(m_Bound.DefaultState);
        if (start >= 0) Enter(start, 0f, 0f);
    }

    /// <summary>The transform each track of <paramref name="clip"/> names, below this object; null where none is.</summary>
    private Transform?[] Bind(AnimationClip clip)
    {
        var bound = new Transform?[clip.Tracks.Length];
        List<string>? missing = null;
        for (int i = 0; i < bound.Length; i++)
        {
            bound[i] = Transform.Find(clip.Tracks[i].Path);
            if (bound[i] is null) (missing ??= new()).Add(clip.Tracks[i].Path);
        }
        if (missing is not null)
            World.Log.Warning($"Animator of {Name}: clip \"{clip.Name}\" animates {string.Join(", ", missing.Select(m => $"\"{m}\""))}, not found below the object", this);
        return bound;
    }

    /// <summary>Finds the transforms of the clips' tracks again (after the tree below the animator changed).</summary>
    public void Rebind()
    {
        // The keys are copied first because the loop writes to the dictionary it would otherwise
        // be enumerating.
        foreach (var clip in m_Bindings.Keys.ToArray()) m_Bindings[clip] = Bind(clip);
    }

    private int ParameterIndex(string name)
    {
        // OnDisabled clears m_Bound but leaves m_Parameters filled, so the length alone does not
        // show that names can be looked up.
        if (m_Bound is null) return -1;
        for (int i = 0; i < m_Parameters.Length; i++)
            if (m_Bound.Parameters[i].Key == name) return i;
        return -1;
    }

    // ---- state changes -------------------------------------------------------------------------------------

    /// <summary>The end-of-frame step: plays the last request of the frame.</summary>
    internal void ApplyRequest()
    {
        if (!m_HasRequest) return;
        // Cleared before any callback runs, so a request made in OnStateEnter by the state entered
        // below stays pending.
        m_HasRequest = false;
        EnsureBound();
        if (string.IsNullOrEmpty(m_RequestName)) return; // an empty name plays nothing (and drops earlier requests)
        int target = m_Bound?.IndexOf(m_RequestName) ?? -1;
        if (target < 0)
        {
            World.Log.Warning($"Animator of {Name} has no state \"{m_RequestName}\"", this);
            return;
        }
        // After Stop, m_Playing is false, so the same request gets past this test and restarts the
        // state.
        if (target == m_State && m_Playing && m_RequestTime is null) return;
        // Turns clip lengths into seconds: 0.5 in a 2 s clip starts at 1 s. A state without a clip
        // starts at 0.
        float startTime = (m_RequestTime ?? 0f) * (m_Bound!.States[target].Clip?.Length ?? 0f);
        Enter(target, startTime, m_RequestFade);
        // The animation slot of this frame is over, so the pose is written here instead of waiting
        // for the next update.
        Evaluate();
    }

    /// <summary>Makes <paramref name="state"/> current at <paramref name="time"/>, fading from the state playing now.</summary>
    private void Enter(int state, float time, float fade)
    {
        // Saves the outgoing state and time before they are overwritten below. One outgoing state
        // is kept, so a fade started during another drops the older source.
        if (fade > 0 && m_State >= 0)
        {
            m_FromState = m_State;
            m_FromTime = m_Time;
            m_FadeElapsed = 0f;
            m_FadeDuration = fade;
        }
        else
        {
            m_FromState = -1;
            m_FadeDuration = 0f;
        }
        ExitCurrent();
        m_State = state;
        m_Time = time;
        m_Playing = true;
        m_Entered = true;
        // Events from the starting point on: those at frame 0 too when starting at the beginning.
        m_EventsDone = time > 0 ? time : -1f;
        foreach (var behaviour in m_Behaviours[state])
        {
            try { behaviour.OnStateEnter(); }
            catch (Exception e) { World.Log.Exception(e, this); }
        }
    }

    private void ExitCurrent()
    {
        if (!m_Entered || m_State < 0 || m_State >= m_Behaviours.Length) return;
        m_Entered = false;
        foreach (var behaviour in m_Behaviours[m_State])
        {
            try { behaviour.OnStateExit(); }
            catch (Exception e) { World.Log.Exception(e, this); }
        }
    }

    // ---- the animation update -------------------------------------------------------------------------------

    private float m_EventsDone;

    /// <summary>The animation-slot step: time, transitions, pose, events, behaviours.</summary>
    internal void Advance(float deltaTime)
    {
        EnsureBound();
        if (m_Bound is null || m_State < 0) return;
        // Runs before the m_Playing test, so a transition can leave a stopped state; Enter sets
        // m_Playing again.
        FollowTransitions();
        if (!m_Playing) return;
        float dt = deltaTime * Speed;
        var states = m_Bound.States;
        m_Time += dt * states[m_State].Speed;
        if (m_FadeDuration > 0)
        {
            m_FromTime += dt * states[m_FromState].Speed;
            // Uses the size of the step, so a negative Speed still completes the fade. State speed
            // does not count: at Speed 2, a 0.1 s fade lasts 0.05 s of frame time.
            m_FadeElapsed += MathF.Abs(dt);
            if (m_FadeElapsed >= m_FadeDuration)
            {
                m_FromState = -1;
                m_FadeDuration = 0f;
            }
        }
        // The pose is written before events and behaviours run, so their code reads this update's
        // transforms.
        Evaluate();
        FireEvents();
        float normalized = NormalizedTime;
        var behaviours = m_Behaviours[m_State];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try { behaviours[i].OnStateUpdate(normalized); }
            catch (Exception e) { World.Log.Exception(e, this); }
        }
    }

    /// <summary>
    /// Takes the first transition in list order that holds, at most one per update. Those leading
    /// to the current state are skipped, so a from-any transition does not restart its target while
    /// its condition stays true. An unknown parameter fails the condition; an empty When holds at
    /// once.
    /// </summary>
    private void FollowTransitions()
    {
        var transitions = m_Bound!.Transitions;
        for (int t = 0; t < transitions.Count; t++)
        {
            var transition = transitions[t];
            int to = m_Bound.IndexOf(transition.To);
            if (to == m_State) continue;
            if (transition.From is not null && m_Bound.IndexOf(transition.From) != m_State) continue;
            bool holds = true;
            foreach (var (name, value) in transition.When)
                if (ParameterIndex(name) is int p && (p < 0 || m_Parameters[p] != value)) { holds = false; break; }
            if (!holds) continue;
            Enter(to, 0f, transition.Duration);
            return;
        }
    }

    /// <summary>
    /// Raises the events later than m_EventsDone and no later than m_Time, so consecutive updates
    /// do not raise one twice. When time stands still or runs backwards nothing is raised, but the
    /// mark still follows it.
    /// </summary>
    private void FireEvents()
    {
        if (EventReached is null || m_Bound!.States[m_State].Clip is not { Events.Length: > 0 } clip) return;
        float from = m_EventsDone, to = m_Time;
        m_EventsDone = to;
        if (to <= from) return;
        float length = clip.Length;
        if (!clip.IsLooping)
        {
            foreach (var e in clip.Events)
                if (e.Time > from && e.Time <= to) EventReached(this, e);
            return;
        }
        // With a 1 s clip going from 0.9 to 2.1, loops 0 to 2 are checked, and an event at 0.5 is
        // raised once, at 1.5. A mark of -1 counts as loop 0.
        int firstLoop = (int)MathF.Floor(Math.Max(from, 0f) / length), lastLoop = (int)MathF.Floor(to / length);
        for (int loop = firstLoop; loop <= lastLoop; loop++)
            foreach (var e in clip.Events)
            {
                float at = loop * length + e.Time;
                // The event at the very end of a loop is the one at the start of the next.
                if (e.Frame == clip.FrameCount && loop < lastLoop) continue;
                if (at > from && at <= to) EventReached(this, e);
            }
    }

    /// <summary>Writes the pose of the current state (blended over the faded-out one during a cross-fade).</summary>
    private void Evaluate()
    {
        var states = m_Bound!.States;
        // The outgoing pose goes first at full weight, because Apply blends over what the
        // transforms hold. At 0.025 s of a 0.1 s fade the new clip then gets weight 0.25.
        if (m_FadeDuration > 0 && m_FromState >= 0 && states[m_FromState].Clip is { } from)
            Apply(from, from.ClipTime(m_FromTime), 1f);
        if (states[m_State].Clip is { } clip) Apply(clip, clip.ClipTime(m_Time), CrossFadeWeight);
    }

    private void Apply(AnimationClip clip, float clipTime, float weight)
    {
        if (!m_Bindings.TryGetValue(clip, out var bound)) return;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = bound[i];
            // Tracks without a live transform are skipped silently; Rebind looks them up again.
            if (target is null || target.m_Destroyed) continue;
            var track = tracks[i];
            Vector3 position = target.LocalPosition, scale = target.LocalScale;
            Quaternion rotation = target.LocalRotation;
            // Start from the present placement, so a channel Sample does not write keeps its
            // value.
            Vector3 p = position, s = scale;
            Quaternion r = rotation;
            AnimationClip.Sample(track, clipTime, ref p, ref r, ref s);
            if (weight < 1f)
            {
                p = Vector3.Lerp(position, p, weight);
                r = Quaternion.Slerp(rotation, r, weight);
                s = Vector3.Lerp(scale, s, weight);
            }
            // Position and rotation are set together when either has keys; scale is touched only
            // when it has its own.
            if (track.Positions is not null || track.Rotations is not null) target.SetLocalPositionAndRotation(p, r);
            if (track.Scales is not null) target.LocalScale = s;
        }
    }
}
