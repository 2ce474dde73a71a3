namespace GameFramwork;

/// <summary>Script classes derived from <see cref="ILBehaviour"/>.</summary>
public sealed class MonoAdaptor : BaseMonoAdaptor<ILBehaviour>
{
}
