using Engine.Core;

namespace Engine.UI;

/// <summary>Toggles of which at most one is on (tabs, choices); with <see cref="AllowSwitchOff"/> none may be on.</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;

    private readonly List<Toggle> m_Toggles = new();

    public IReadOnlyList<Toggle> Toggles => m_Toggles;

    /// <summary>The first toggle of the group that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in m_Toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
        if (toggle.IsOn) TurnOthersOff(toggle);
    }

    internal void Unregister(Toggle toggle) => m_Toggles.Remove(toggle);

    internal bool IsOnlyOneOn(Toggle toggle)
    {
        foreach (var t in m_Toggles)
            if (t != toggle && t.IsOn) return false;
        return toggle.IsOn;
    }

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in m_Toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false);
    }
}
