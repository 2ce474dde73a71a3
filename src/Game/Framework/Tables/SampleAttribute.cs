namespace GameFramwork;

/// <summary>Marks a configuration row class for readers of the code; the loader does not look at it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SampleAttribute : Attribute
{
}
