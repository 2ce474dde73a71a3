namespace GameFramwork;

/// <summary>
/// Handler list shared by every typed event. The list is an immutable multicast delegate: adding or removing
/// builds a new one, so a broadcast walks the list as it was when the broadcast began, handlers changed during it
/// count from the next broadcast, and broadcasting allocates nothing. Two handlers are the same when they have the
/// same target and the same function; the list may hold one handler several times. Main thread only.
/// </summary>
public abstract class FEventRegisterBase
{
    protected Delegate? _delegate;

    /// <summary>Number of entries in the list (a handler added twice counts twice).</summary>
    internal int HandlerCount => _delegate?.GetInvocationList().Length ?? 0;

    protected void _AddEventHandler(Delegate? d)
    {
        if (d is null) return;
        _delegate = Delegate.Combine(_delegate, d);
    }

    /// <summary>Removes every occurrence of <paramref name="d"/>; a handler that is not there is no error.</summary>
    protected void _RemoveEventHandler(Delegate? d)
    {
        if (d is null || _delegate is null) return;
        _delegate = Delegate.RemoveAll(_delegate, d);
    }

    protected IRelease _Subscribe(Delegate? cb)
    {
        _AddEventHandler(cb);
        return new HandlerRemover(this, cb);
    }

    /// <summary>Empties the list; the events themselves live for the process (part of <see cref="GameStatics.Reset"/>).</summary>
    internal void RemoveAllHandlers() => _delegate = null;

    /// <summary>What <c>Subscribe</c> hands out: releasing it removes the handler from its event, once.</summary>
    public sealed class HandlerRemover : IRelease
    {
        private FEventRegisterBase? _soruce;
        private Delegate? _value;

        internal HandlerRemover(FEventRegisterBase source, Delegate? value)
        {
            _soruce = source;
            _value = value;
        }

        public void Release()
        {
            var source = _soruce;
            if (source is null) return;
            // Forget both first: a second release, even after the handler was added again, removes nothing.
            _soruce = null;
            var value = _value;
            _value = null;
            source._RemoveEventHandler(value);
        }
    }
}
