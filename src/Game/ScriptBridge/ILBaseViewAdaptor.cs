namespace GameFramwork;

/// <summary>Script classes derived from <see cref="ILBaseView"/>.</summary>
public sealed class ILBaseViewAdaptor : BaseMonoAdaptor<ILBaseView>
{
}
