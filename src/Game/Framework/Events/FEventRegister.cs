namespace GameFramwork;

/// <summary>The listening side of an event without arguments; only the <see cref="FEvent"/> can broadcast.</summary>
public class FEventRegister : FEventRegisterBase
{
    public void AddEventHandler(Action cb) => _AddEventHandler(cb);

    public void RemoveEventHandler(Action cb) => _RemoveEventHandler(cb);

    public IRelease Subscribe(Action cb) => _Subscribe(cb);

    protected void _BroadCastEvent() => ((Action?)_delegate)?.Invoke();
}
