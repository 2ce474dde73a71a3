namespace GameFramwork;

/// <summary>Battle state; its fighting behaviour comes with the battle rules.</summary>
public class MoveState : HaveTargetState
{
}
