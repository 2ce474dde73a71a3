namespace Engine.Animation;

/// <summary>
/// Behaviour attached to one state of an animation state machine. Whatever plays the state machine owns the
/// behaviours of its states and calls them on the main thread: <see cref="OnStateEnter"/> when the state becomes
/// current, <see cref="OnStateUpdate"/> once per animation update while it is current, <see cref="OnStateExit"/>
/// when another state takes over. Behaviours hold their settings in public fields, so a controller's content can
/// set them like a template's.
/// <para>An <see cref="Animation.Animator"/> makes its own instances of its controller's behaviours, so state kept
/// in them belongs to one animator. Requests applied at the end of a frame enter and exit states there;
/// updates run in the animation slot of the frame, after the animator's time has advanced.</para>
/// </summary>
public abstract class AnimationStateBehaviour
{
    /// <summary>The animator playing the state; set before the first callback.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Animator? Animator { get; internal set; }

    /// <summary>The name of the state this behaviour is attached to.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string StateName { get; internal set; } = "";

    /// <summary>The state has just become current.</summary>
    public virtual void OnStateEnter()
    {
    }

    /// <summary>
    /// One update while the state is current. <paramref name="normalizedTime"/> is the state's playing position in
    /// clip lengths: its whole part counts completed loops, its fraction is the position inside the clip.
    /// </summary>
    public virtual void OnStateUpdate(float normalizedTime)
    {
    }

    /// <summary>The state has stopped being current.</summary>
    public virtual void OnStateExit()
    {
    }
}
