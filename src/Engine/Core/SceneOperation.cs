namespace Engine.Core;

/// <summary>
/// A scene load or unload that the world carries out at the start of a later frame. <see cref="Completed"/>
/// is raised once, then; a handler added after completion runs at once.
/// </summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? m_Completed;

    internal SceneOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>The loaded (or unloaded) scene, once done.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    public string? Error { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    internal void Complete(bool succeeded, string? error, Action<Exception> onError)
    {
        IsDone = true;
        Succeeded = succeeded;
        Error = error;
        var handlers = m_Completed;
        m_Completed = null;
        if (handlers is null) return;
        foreach (Action<SceneOperation> handler in handlers.GetInvocationList())
        {
            try { handler(this); }
            catch (Exception e) { onError(e); }
        }
    }
}
