using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its object's transform tree (one layer). Play requests
/// (<see cref="Play(string)"/>, <see cref="CrossFade"/>, <see cref="Play(string, int, float)"/>) are queued and
/// applied at the end of the frame; when several come in one frame only the last one plays. Every frame, in the
/// animation slot, the current state's time advances by the scaled frame time × <see cref="Speed"/> × the
/// state's speed (0 freezes it), transitions on the integer parameters are followed, the pose is written into
/// the transforms the clip's tracks name, and the state's behaviours are updated. Headless hosts evaluate poses
/// too, so anything that follows a bone follows it in tests. An animator of an inactive object costs nothing.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The fixed length of a cross-fade that names no other: 0.1 s.</summary>
    public const float CrossFadeSeconds = 0.1f;

    /// <summary>
    /// What this animator plays. Assigning another controller here or through <see cref="SetController"/> takes
    /// effect at the next animation update or request: the state playing then is played again from its start in
    /// the new controller when it has a state of that name, else the new default state.
    /// </summary>
    public AnimationController? Controller;

    /// <summary>Multiplies the time of every state; 0 freezes the animator (fades included).</summary>
    public float Speed = 1f;

    protected override void OnEnabled()
    {
        var system = AnimationSystem.Of(World);
        system.Register(this);
        // A request made while the object was inactive (a pooled actor set up before it is shown) plays now.
        if (m_HasRequest) system.Requested(this);
    }

    protected override void OnDisabled()
    {
        AnimationSystem.Of(World).Unregister(this);
        // A reactivated animator starts over in its default state, as a pooled object expects.
        ExitCurrent();
        m_Bound = null;
        m_State = -1;
        m_HasRequest = false;
    }

    /// <summary>Queries bind an assigned controller only while the animator runs, so an inactive one enters no state.</summary>
    private void BindForQuery()
    {
        if (IsActiveAndEnabled) EnsureBound();
    }

    // ---- requests ------------------------------------------------------------------------------------------

    /// <summary>Plays a state at the end of the frame; a state already playing goes on where it is.</summary>
    public void Play(string? stateName) => Request(stateName, 0f, null);

    /// <summary>
    /// Plays a state at the end of the frame from <paramref name="normalizedTime"/> (0: from its start), even when
    /// it is the state playing. Only layer 0 exists; another layer is refused with a warning.
    /// </summary>
    public void Play(string? stateName, int layer, float normalizedTime)
    {
        if (layer != 0)
        {
            World.Log.Warning($"Animator of {Name} has only layer 0; the request for layer {layer} is ignored", this);
            return;
        }
        Request(stateName, 0f, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Cross-fades into a state over <paramref name="seconds"/> at the end of the frame.</summary>
    public void CrossFade(string? stateName, float seconds = CrossFadeSeconds) =>
        Request(stateName, float.IsFinite(seconds) && seconds > 0 ? seconds : 0f, null);

    /// <summary>
    /// Stops the state playing at once: its time and pose stay, and a later request for it plays it again from
    /// its start. A request made earlier in the frame is dropped (this is the later one).
    /// </summary>
    public void Stop()
    {
        m_HasRequest = false;
        m_Playing = false;
    }

    private void Request(string? stateName, float fade, float? normalizedTime)
    {
        m_HasRequest = true;
        m_RequestName = stateName;
        m_RequestFade = fade;
        m_RequestTime = normalizedTime;
        if (IsActiveAndEnabled) AnimationSystem.Of(World).Requested(this);
    }

    /// <summary>Sets an integer parameter; transitions that wait for it are taken at the next animation update.</summary>
    public void SetInteger(string name, int value)
    {
        EnsureBound();
        int i = ParameterIndex(name);
        if (i < 0)
        {
            World.Log.Warning($"Animator of {Name} has no parameter \"{name}\"", this);
            return;
        }
        m_Parameters[i] = value;
    }

    /// <summary>An integer parameter's value; 0 for a parameter the controller does not have.</summary>
    public int GetInteger(string name)
    {
        BindForQuery();
        int i = ParameterIndex(name);
        return i < 0 ? 0 : m_Parameters[i];
    }

    /// <summary>Replaces the controller now, playing the current state again in the new one (see <see cref="Controller"/>).</summary>
    public void SetController(AnimationController? controller)
    {
        Controller = controller;
        EnsureBound();
    }

    // ---- queries -------------------------------------------------------------------------------------------

    /// <summary>The current state's name; null when no state plays (no controller, or no states).</summary>
    public string? CurrentStateName
    {
        get
        {
            BindForQuery();
            return m_State >= 0 && m_Bound is not null ? m_Bound.States[m_State].Name : null;
        }
    }

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Whether the current state's time advances (false after <see cref="Stop"/>).</summary>
    public bool IsPlaying => m_Playing && m_State >= 0;

    /// <summary>The current state's length in seconds: its clip's length over its speed; 0 for a state without clip.</summary>
    public float CurrentStateLength
    {
        get
        {
            BindForQuery();
            if (m_State < 0 || m_Bound?.States[m_State].Clip is not { } clip) return 0f;
            float speed = MathF.Abs(m_Bound!.States[m_State].Speed);
            return speed > 0 ? clip.Length / speed : clip.Length;
        }
    }

    /// <summary>The current state's position in clip lengths: the whole part counts completed loops.</summary>
    public float NormalizedTime
    {
        get
        {
            BindForQuery();
            return m_State >= 0 && m_Bound?.States[m_State].Clip is { } clip ? m_Time / clip.Length : 0f;
        }
    }

    /// <summary>Weight of the current state in the pose: rises from 0 to 1 over a cross-fade, 1 otherwise.</summary>
    public float CrossFadeWeight => m_FadeDuration > 0 ? Math.Clamp(m_FadeElapsed / m_FadeDuration, 0f, 1f) : 1f;

    /// <summary>The length in seconds of the controller's first clip named <paramref name="clipName"/>; 0 when none.</summary>
    public float GetClipLength(string? clipName) => (m_Bound ?? Controller)?.FindClip(clipName)?.Length ?? 0f;

    /// <summary>Raised each time the playing position passes an event of the current state's clip.</summary>
    public event Action<Animator, AnimationClipEvent>? EventReached;
}
