namespace Engine.Animation;

/// <summary>One state of a controller: its name, the clip it plays (none: it holds the pose), its speed, and its behaviours.</summary>
public sealed class AnimationControllerState
{
    public AnimationControllerState(string name, AnimationClip? clip, float speed = 1f, StateBehaviourSpec[]? behaviours = null)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Behaviours = behaviours ?? [];
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; }

    public StateBehaviourSpec[] Behaviours { get; }
}
