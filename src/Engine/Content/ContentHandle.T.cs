using Engine.Diagnostics;

namespace Engine.Content;

/// <summary>
/// A content operation that gives a <typeparamref name="T"/>. <see cref="Completed"/> handlers run on the main
/// thread when it completes, succeeded or failed; a handler added after completion runs at once. On the main
/// thread a handle can be awaited: the await resumes after completion and gives <see cref="Result"/>
/// (null/default when the operation failed — it never throws).
/// </summary>
public sealed class ContentHandle<T> : ContentHandle
{
    private readonly EngineLog m_Log;
    private Action<ContentHandle<T>>? m_Completed;

    internal ContentHandle(ContentSystem owner, string key, EngineLog log) : base(owner, key) => m_Log = log;

    /// <summary>What the operation gave; default until it succeeded.</summary>
    public T? Result { get; private set; }

    public event Action<ContentHandle<T>> Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Invoke(value);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    public ContentAwaiter<T> GetAwaiter() => new(this);

    /// <summary>Ends the operation (main thread) and runs the completion handlers, each guarded.</summary>
    internal void Complete(T? result, string? error)
    {
        if (IsDone) return;
        if (error is null && !IsValid) error = $"\"{Key}\" was released before it finished loading";
        Result = error is null ? result : default;
        Error = error;
        Status = error is null ? ContentStatus.Succeeded : ContentStatus.Failed;
        MarkComplete();
        if (error is not null)
        {
            ReleaseHeld();
            m_Log.Error(error);
        }
        var handlers = m_Completed;
        m_Completed = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Invoke((Action<ContentHandle<T>>)handler);
    }

    private void Invoke(Action<ContentHandle<T>> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            m_Log.Exception(e);
        }
    }
}
