namespace Engine.Content;

/// <summary>
/// A content operation under way or finished: its status, error text and completion fraction, and the release
/// of what it holds. Operations complete in a later frame, on the main thread; nothing completes inside the call
/// that started it. See <see cref="ContentHandle{T}"/> for the result and the completion callbacks.
/// </summary>
public abstract class ContentHandle
{
    private readonly ContentSystem m_Owner;
    private readonly List<object> m_Acquired = new();
    private int m_ProgressBits;
    private int m_Released;

    private protected ContentHandle(ContentSystem owner, string key)
    {
        m_Owner = owner;
        Key = key;
    }

    /// <summary>The address, label or name the operation was started with.</summary>
    public string Key { get; }

    public ContentStatus Status { get; private protected set; }

    public bool IsDone => Status != ContentStatus.None;

    /// <summary>Why the operation failed; null unless <see cref="Status"/> is <see cref="ContentStatus.Failed"/>.</summary>
    public string? Error { get; private protected set; }

    /// <summary>From 0 to 1, never going back; 1 exactly when the operation is done. Safe to read from any thread.</summary>
    public float PercentComplete => BitConverter.Int32BitsToSingle(Volatile.Read(ref m_ProgressBits));

    /// <summary>False once released.</summary>
    public bool IsValid => Volatile.Read(ref m_Released) == 0;

    /// <summary>
    /// Gives back the assets the operation loaded; a bundle none of whose assets is held any more is closed.
    /// Objects already made from them (instances, scenes) stay. Releasing twice does nothing.
    /// </summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref m_Released, 1) != 0) return;
        m_Owner.ReleaseAcquired(this);
    }

    /// <summary>Moves the completion fraction up (worker side); it stays below 1 until the operation completes.</summary>
    internal void ReportProgress(float fraction)
    {
        float capped = Math.Clamp(fraction, 0f, 0.99f);
        while (true)
        {
            int seen = Volatile.Read(ref m_ProgressBits);
            if (BitConverter.Int32BitsToSingle(seen) >= capped) return;
            if (Interlocked.CompareExchange(ref m_ProgressBits, BitConverter.SingleToInt32Bits(capped), seen) == seen) return;
        }
    }

    /// <summary>A failed operation keeps nothing: what it loaded before failing is given back at once.</summary>
    private protected void ReleaseHeld() => m_Owner.ReleaseAcquired(this);

    private protected void MarkComplete() => Volatile.Write(ref m_ProgressBits, BitConverter.SingleToInt32Bits(1f));

    /// <summary>Cached assets this operation took a reference on; given back by <see cref="Release"/>.</summary>
    internal void Acquired(object cachedAsset)
    {
        lock (m_Acquired) m_Acquired.Add(cachedAsset);
    }

    internal object[] TakeAcquired()
    {
        lock (m_Acquired)
        {
            var all = m_Acquired.ToArray();
            m_Acquired.Clear();
            return all;
        }
    }

    public override string ToString() => $"{GetType().Name.Split('`')[0]} \"{Key}\" {Status}" + (Error is null ? "" : $": {Error}");
}
