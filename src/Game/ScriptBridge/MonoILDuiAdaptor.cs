namespace GameFramwork;

/// <summary>Script classes derived from <see cref="ILDuiAdapter"/>.</summary>
public sealed class MonoILDuiAdaptor : BaseMonoAdaptor<ILDuiAdapter>
{
}
