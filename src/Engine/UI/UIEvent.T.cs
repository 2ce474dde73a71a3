/*
 * Runs its listeners in the order they were added, from an array copy that is reused between
 * raises until the list changes.
 */
namespace Engine.UI;

/// <summary>A list of listeners with one argument (a slider's new value); raised as <see cref="UIEvent"/> is.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();
    private Action<T>[]? m_Snapshot;

    public int Count => m_Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener is null) return;
        // Duplicates are kept: a listener added twice runs twice per raise.
        m_Listeners.Add(listener);
        m_Snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Searching from the end turns A, B, A into A, B when A is removed.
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

    public void Invoke(T value)
    {
        if (m_Listeners.Count == 0) return;
        // Enumerating the list itself would throw once a listener changed it.
        var listeners = m_Snapshot ??= m_Listeners.ToArray();
        foreach (var listener in listeners)
        {
            try { listener(value); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
    }
}
