namespace GameFramwork;

/// <summary>The listening side of an event with 1 argument; only the matching <see cref="FEvent{T1}"/> can broadcast.</summary>
public class FEventRegister<T1> : FEventRegisterBase
{
    public void AddEventHandler(Action<T1> cb) => _AddEventHandler(ExactDelegate.Of(cb));

    public void RemoveEventHandler(Action<T1> cb) => _RemoveEventHandler(ExactDelegate.Of(cb));

    public IRelease Subscribe(Action<T1> cb) => _Subscribe(ExactDelegate.Of(cb));

    protected void _BroadCastEvent(T1 arg0) => ((Action<T1>?)_delegate)?.Invoke(arg0);
}
