namespace GameFramwork;

/// <summary>The plain script-backed component.</summary>
public class ILBehaviour : ILBaseBehaviour
{
}
