namespace GameFramwork;

/// <summary>Script classes derived from <see cref="ILSceneBehaviour"/>.</summary>
public sealed class SceneBehaviourAdaptor : BaseMonoAdaptor<ILSceneBehaviour>
{
}
