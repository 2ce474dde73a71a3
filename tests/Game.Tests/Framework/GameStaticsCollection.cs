namespace Game.Tests.Framework;

/// <summary>
/// Test classes that change the game layer's process-wide state belong to this collection: they compose game hosts
/// (which reset every static), or set settings, registries, singletons, event lists, pools, tables or the log level
/// on purpose. Its tests run one at a time, after the classes that run in parallel and never beside them. A class
/// that only reads the statics at their defaults stays out and runs beside the others.
/// </summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}
