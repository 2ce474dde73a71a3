namespace Engine.Raylib.Tests;

/// <summary>The native layer has one window per process: tests that open one run one at a time, apart from the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
