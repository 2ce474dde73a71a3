namespace GameFramwork;

/// <summary>Battle state that releases the boy's waiting prop; its behaviour comes with the battle rules.</summary>
public class ReleasePropsState : AnimationState
{
    public object? m_Props;
}
