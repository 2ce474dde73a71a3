using Engine.Core;
using Engine.UI;

namespace HotScripts.Screens;

/// <summary>
/// Keeps a text in the player's language: the text of <see cref="Key"/> (with its arguments) is written into the
/// <see cref="UIText"/> on the same object now and again whenever the language changes, so a switch in the settings
/// shows at once on every screen, hidden ones included.
/// </summary>
public sealed class LocalizedText : Component
{
    private object?[] m_Args = [];
    private string? m_Fallback;
    private LocalizationTable? m_Table;

    public string Key { get; private set; } = "";

    /// <summary>The arguments the text of <see cref="Key"/> is filled with.</summary>
    public IReadOnlyList<object?> Args => m_Args;

    public UIText? Label => GetComponent<UIText>();

    /// <summary>Shows <paramref name="key"/> filled with <paramref name="args"/> (a <see cref="TextKey"/> among them is
    /// itself looked up, so it follows the language too); an empty key shows nothing.</summary>
    public void Set(string key, params object?[] args)
    {
        Key = key;
        m_Args = args;
        m_Fallback = null;
        Refresh();
    }

    /// <summary>Shows <paramref name="key"/> where the player's language has a text for it, else <paramref name="fallback"/>
    /// (a name from a data table, written in one language only).</summary>
    public void SetOr(string key, string fallback)
    {
        Key = key;
        m_Args = [];
        m_Fallback = fallback;
        Refresh();
    }

    protected override void OnCreate()
    {
        m_Table = LocalizationTable.Of(World);
        m_Table.Changed += Refresh;
    }

    protected override void OnDestroyed()
    {
        if (m_Table is not null) m_Table.Changed -= Refresh;
        m_Table = null;
    }

    private void Refresh()
    {
        if (Label is not { } label) return;
        string text = m_Fallback is not null && (m_Table is null || !m_Table.Exists(Key)) ? m_Fallback
            : Key.Length == 0 ? "" : ScreenText.Get(World, Key, m_Args);
        if (label.Text != text) label.Text = text;
    }
}
