namespace GameFramwork;

/// <summary>Script classes derived from <see cref="ILBehaviourPointerClickHandler"/>.</summary>
public sealed class PointerClickHandlerAdaptor : BaseMonoAdaptor<ILBehaviourPointerClickHandler>
{
}
