namespace Game.Tests.Framework;

/// <summary>
/// Tests that touch the game layer's static holders (settings, registries, singletons, event lists, log level)
/// belong to this collection: its tests run one at a time and never beside another collection.
/// </summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}
