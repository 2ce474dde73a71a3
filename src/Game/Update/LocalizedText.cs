using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// Gives the text on its object the localisation table's text for <see cref="Key"/>, and again whenever the table
/// changes (read from another source, another language) while the component is enabled. Until the table has the
/// key, the text set in the template stays, so a canvas shown before any table is read still says something.
/// Disable the component to keep a text that code has written over the key's.
/// </summary>
public class LocalizedText : Component
{
    public string Key = "";

    private LocalizationTable? m_Table;

    /// <summary>Follows another key from now on, showing its text at once when the table has it.</summary>
    public void SetKey(string key)
    {
        Key = key ?? "";
        if (IsActiveAndEnabled) Apply();
    }

    protected override void OnEnabled()
    {
        m_Table = LocalizationTable.Of(World);
        m_Table.Changed += Apply;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (m_Table is not null) m_Table.Changed -= Apply;
        m_Table = null;
    }

    private void Apply()
    {
        var table = m_Table;
        if (table is null || string.IsNullOrEmpty(Key) || !table.Exists(Key)) return;
        if (GetComponent<UIText>() is { } label) label.Text = table.Get(Key);
    }
}
