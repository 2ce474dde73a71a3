namespace Engine.Raylib.Tests;

/// <summary>Tests that open the window run one after another: the native layer has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
