using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> plays: named states (each a clip, a speed and behaviours), the state it starts
/// in, integer parameters with their starting values, and transitions on those parameters. Shared by every
/// animator that uses it; animators keep their own time, parameters and behaviour instances. The JSON form is read
/// by <see cref="AnimationControllerReader"/> and written down in content/README.md.
/// </summary>
public sealed class AnimationController : ISharedAsset
{
    private readonly Dictionary<string, int> m_Index = new(StringComparer.Ordinal);

    public AnimationController(string name, IReadOnlyList<AnimationControllerState> states, string? defaultState = null,
        IReadOnlyList<KeyValuePair<string, int>>? parameters = null, IReadOnlyList<AnimatorTransition>? transitions = null)
    {
        Name = name;
        States = states;
        for (int i = 0; i < states.Count; i++)
            if (!m_Index.TryAdd(states[i].Name, i))
                throw new ArgumentException($"two states are named \"{states[i].Name}\"");
        DefaultState = defaultState ?? (states.Count > 0 ? states[0].Name : null);
        if (DefaultState is not null && !m_Index.ContainsKey(DefaultState))
            throw new ArgumentException($"the default state \"{DefaultState}\" is not a state");
        Parameters = parameters ?? [];
        Transitions = transitions ?? [];
        foreach (var t in Transitions)
        {
            if (!m_Index.ContainsKey(t.To)) throw new ArgumentException($"a transition goes to \"{t.To}\", which is not a state");
            if (t.From is not null && !m_Index.ContainsKey(t.From)) throw new ArgumentException($"a transition starts at \"{t.From}\", which is not a state");
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimationControllerState> States { get; }

    /// <summary>The state an animator starts in (the first state when the content names none); null without states.</summary>
    public string? DefaultState { get; }

    /// <summary>Integer parameters in declaration order with their starting values.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Parameters { get; }

    /// <summary>Checked in this order every animation update; the first that applies is taken.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>Index of the state of that name, or −1.</summary>
    public int IndexOf(string? stateName) => stateName is not null && m_Index.TryGetValue(stateName, out int i) ? i : -1;

    /// <summary>The first clip, in state order, whose own name is <paramref name="clipName"/>; null when none.</summary>
    public AnimationClip? FindClip(string? clipName)
    {
        if (string.IsNullOrEmpty(clipName)) return null;
        foreach (var state in States)
            if (state.Clip is { } clip && clip.Name == clipName) return clip;
        return null;
    }

    public override string ToString() => $"{Name} ({States.Count} states)";
}
