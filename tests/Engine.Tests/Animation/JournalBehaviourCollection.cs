namespace Engine.Tests.Animation;

/// <summary>Tests that read <see cref="JournalBehaviour.Calls"/> run one at a time.</summary>
[CollectionDefinition(nameof(JournalBehaviour), DisableParallelization = true)]
public sealed class JournalBehaviourCollection;
