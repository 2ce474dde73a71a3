namespace ScriptFixture;

/// <summary>
/// Overrides a system operation and calls its base, the way a script adaptor class does: the system's
/// implementation is reached through <c>callBase</c>, which is handed in by the system.
/// </summary>
public sealed class Overrider
{
    private readonly List<string> m_Journal;
    private readonly Action<object> m_CallBase;

    public Overrider(List<string> journal, Action<object> callBase)
    {
        m_Journal = journal;
        m_CallBase = callBase;
    }

    private void UpdatePosition()
    {
        m_Journal.Add("script.UpdatePosition");
        m_CallBase(this);
        m_Journal.Add("script.UpdatePosition done");
    }
}
