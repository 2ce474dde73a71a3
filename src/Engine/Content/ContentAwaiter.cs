using System.Runtime.CompilerServices;

namespace Engine.Content;

/// <summary>Lets a <see cref="ContentHandle{T}"/> be awaited; the continuation runs as a completion handler, on the main thread.</summary>
public readonly struct ContentAwaiter<T> : ICriticalNotifyCompletion
{
    private readonly ContentHandle<T> m_Handle;

    internal ContentAwaiter(ContentHandle<T> handle) => m_Handle = handle;

    public bool IsCompleted => m_Handle.IsDone;

    public T? GetResult() => m_Handle.Result;

    public void OnCompleted(Action continuation) => m_Handle.Completed += _ => continuation();

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}
