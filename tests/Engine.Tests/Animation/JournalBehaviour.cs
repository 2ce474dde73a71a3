using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>Writes what an animator calls on it into a shared list, with the state's name.</summary>
public sealed class JournalBehaviour : AnimationStateBehaviour
{
    public static readonly List<string> Calls = new();

    public string Tag = "";

    public override void OnStateEnter() => Calls.Add($"{Tag}.enter");

    public override void OnStateUpdate(float normalizedTime) => Calls.Add($"{Tag}.update {normalizedTime:0.###}");

    public override void OnStateExit() => Calls.Add($"{Tag}.exit");
}
