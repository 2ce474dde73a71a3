namespace GameFramwork;

/// <summary>The listening side of an event with 3 arguments; only the matching <see cref="FEvent{T1, T2, T3}"/> can broadcast.</summary>
public class FEventRegister<T1, T2, T3> : FEventRegisterBase
{
    public void AddEventHandler(Action<T1, T2, T3> cb) => _AddEventHandler(ExactDelegate.Of(cb));

    public void RemoveEventHandler(Action<T1, T2, T3> cb) => _RemoveEventHandler(ExactDelegate.Of(cb));

    public IRelease Subscribe(Action<T1, T2, T3> cb) => _Subscribe(ExactDelegate.Of(cb));

    protected void _BroadCastEvent(T1 arg0, T2 arg1, T3 arg2) => ((Action<T1, T2, T3>?)_delegate)?.Invoke(arg0, arg1, arg2);
}
