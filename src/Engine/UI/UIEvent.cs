namespace Engine.UI;

/// <summary>
/// A list of listeners without arguments (a button's clicks). Listeners added or removed while it is raised take
/// effect from the next time; one that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> m_Listeners = new();
    private Action[]? m_Snapshot;

    public int Count => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener is null) return;
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int i = m_Listeners.LastIndexOf(listener);
        if (i < 0) return;
        m_Listeners.RemoveAt(i);
        m_Snapshot = null;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Snapshot = null;
    }

    public void Invoke()
    {
        if (m_Listeners.Count == 0) return;
        var listeners = m_Snapshot ??= m_Listeners.ToArray();
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
    }
}
