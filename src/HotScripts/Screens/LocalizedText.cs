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
    private LocalizationTable? m_Table;

    public string Key { get; private set; } = "";

    public UIText? Label => GetComponent<UIText>();

    /// <summary>Shows <paramref name="key"/> filled with <paramref name="args"/> (a <see cref="TextKey"/> among them is
    /// itself looked up, so it follows the language too); an empty key shows nothing.</summary>
    public void Set(string key, params object?[] args)
    {
        Key = key;
        m_Args = args;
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
        string text = Key.Length == 0 ? "" : ScreenText.Get(World, Key, m_Args);
        if (label.Text != text) label.Text = text;
    }
}
