/*
 * Checks the static events of FramworkEventManager, above all that GameStatics.Reset clears their
 * handlers without replacing the event objects. Since the events are shared by the whole process,
 * the class resets them before and after each test and sits in a collection whose tests do not run
 * in parallel.
 */
using GameFramwork;

namespace Game.Tests.Framework.Events;

[Collection("GameStatics")]
public sealed class FramworkEventManagerTests : IDisposable
{
    public FramworkEventManagerTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void ResetEmptiesTheHandlersButKeepsTheEvents()
    {
        // Kept to show that a reference taken before the reset still leads to the live event
        // afterwards.
        var before = FramworkEventManager.ToastWarning;
        int calls = 0;
        FramworkEventManager.ToastWarning.AddEventHandler(_ => calls++);
        FramworkEventManager.InitJsonOver.AddEventHandler(() => calls++);

        GameStatics.Reset();
        FramworkEventManager.ToastWarning.BroadCastEvent("请先完成当前事件吧");
        FramworkEventManager.InitJsonOver.BroadCastEvent();

        Assert.Same(before, FramworkEventManager.ToastWarning);
        // Both handlers share the counter, so 0 proves that neither event kept its handler.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ViewEventsCarryTheViewClass()
    {
        Type? shown = null;
        // The view's Type is the argument itself; any type will do here, since no view is created
        // by this handler.
        FramworkEventManager.UIShow.AddEventHandler(t => shown = t);

        FramworkEventManager.UIShow.BroadCastEvent(typeof(string));

        Assert.Equal(typeof(string), shown);
    }
}
