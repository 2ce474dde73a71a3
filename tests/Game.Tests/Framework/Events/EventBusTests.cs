/*
 * Checks the contract of the FEvent types: the order of handlers, adding, removing, subscription
 * handles and what happens when a handler changes the list or throws. Handlers write to m_Calls,
 * and a test compares that log with the calls it expects after one or more broadcasts. Handlers
 * are matched by delegate equality, so a test that removes one passes the same method or a
 * delegate it kept in a variable.
 */
using GameFramwork;

namespace Game.Tests.Framework.Events;

public sealed class EventBusTests
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so the log starts empty.
    /// </summary>
    private readonly List<string> m_Calls = new();

    /// <summary>
    /// Named methods rather than lambdas: two delegates made from A on the same instance are equal,
    /// so a later removal of A finds the earlier addition.
    /// </summary>
    private void A() => m_Calls.Add("A");

    private void B() => m_Calls.Add("B");

    private void C() => m_Calls.Add("C");

    [Fact]
    public void HandlersRunInAddOrderWithTheBroadcastArguments()
    {
        var ev = new FEvent<int, string, bool, float>();
        ev.AddEventHandler((i, s, b, f) => m_Calls.Add($"1:{i}{s}{b}{f}"));
        ev.AddEventHandler((i, s, b, f) => m_Calls.Add($"2:{i}{s}{b}{f}"));

        ev.BroadCastEvent(3, "x", true, 0.5f);

        Assert.Equal(new[] { "1:3xTrue0.5", "2:3xTrue0.5" }, m_Calls);
    }

    [Fact]
    public void BroadcastWithoutHandlersDoesNothing()
    {
        new FEvent().BroadCastEvent();
        new FEvent<object>().BroadCastEvent(null!);
        new FEvent<int, int, int>().BroadCastEvent(1, 2, 3);
    }

    [Fact]
    public void HandlerAddedTwiceRunsTwiceAndOneRemoveTakesBoth()
    {
        var ev = new FEvent();
        ev.AddEventHandler(A);
        ev.AddEventHandler(B);
        ev.AddEventHandler(A);

        ev.BroadCastEvent();
        // Removal takes out every equal entry, not just one as subtracting delegates would, so the
        // list A, B, A becomes B.
        ev.RemoveEventHandler(A);
        ev.BroadCastEvent();

        Assert.Equal(new[] { "A", "B", "A", "B" }, m_Calls);
    }

    [Fact]
    public void RemovingAHandlerThatIsNotThereDoesNothing()
    {
        var ev = new FEvent();
        ev.AddEventHandler(A);

        ev.RemoveEventHandler(B);
        // Null is accepted as a handler that is not there.
        ev.RemoveEventHandler(null!);
        ev.BroadCastEvent();

        Assert.Equal(new[] { "A" }, m_Calls);
    }

    [Fact]
    public void ChangesDuringABroadcastCountFromTheNextOne()
    {
        // A broadcast works on the handlers as they stood when it began. B still runs in the first
        // one though it is removed during it, and C, added during it, has to wait.
        var ev = new FEvent();
        ev.AddEventHandler(() =>
        {
            m_Calls.Add("first");
            ev.RemoveEventHandler(B);
            ev.AddEventHandler(C);
        });
        ev.AddEventHandler(B);

        ev.BroadCastEvent();
        Assert.Equal(new[] { "first", "B" }, m_Calls);

        m_Calls.Clear();
        // The first handler adds C once more here, but that too waits for the next broadcast, so C
        // is logged once.
        ev.BroadCastEvent();
        Assert.Equal(new[] { "first", "C" }, m_Calls);
    }

    [Fact]
    public void FailingHandlerStopsTheBroadcastAndReachesTheCaller()
    {
        var ev = new FEvent<int>();
        ev.AddEventHandler(_ => m_Calls.Add("before"));
        ev.AddEventHandler(_ => throw new InvalidOperationException("boom"));
        ev.AddEventHandler(_ => m_Calls.Add("after"));

        // The exception is neither caught nor wrapped by the event, and the handlers after the
        // failing one do not run.
        Assert.Throws<InvalidOperationException>(() => ev.BroadCastEvent(1));
        Assert.Equal(new[] { "before" }, m_Calls);
    }

    [Fact]
    public void SubscriptionHandleRemovesEveryOccurrenceOnce()
    {
        var ev = new FEvent();
        var handle = ev.Subscribe(A);
        // Added without a handle, yet releasing the handle below removes this entry too, because
        // it equals A.
        ev.AddEventHandler(A);

        handle.Release();
        ev.BroadCastEvent();
        Assert.Empty(m_Calls);

        // Released already: adding the handler again is not undone by a second release.
        ev.AddEventHandler(A);
        handle.Release();
        ev.BroadCastEvent();
        Assert.Equal(new[] { "A" }, m_Calls);
    }

    [Fact]
    public void ReleasingAfterTheHandlerWasRemovedDoesNothing()
    {
        var ev = new FEvent<string>();
        // Kept in a variable so that the removal below passes the very delegate that was
        // subscribed.
        Action<string> handler = s => m_Calls.Add(s);
        var handle = ev.Subscribe(handler);
        ev.AddEventHandler(s => m_Calls.Add("other " + s));

        ev.RemoveEventHandler(handler);
        handle.Release();
        ev.BroadCastEvent("x");

        Assert.Equal(new[] { "other x" }, m_Calls);
    }

    [Fact]
    public void PooledListenerReleasesItsHandlesWhenReturned()
    {
        var first = new FEvent<int>();
        var second = new FEvent<bool, int>();
        // Handles of events with different argument types fit in one list, so a listener can let
        // go of them all without knowing the events.
        var handles = new List<IRelease>
        {
            first.Subscribe(i => m_Calls.Add("first " + i)),
            second.Subscribe((b, i) => m_Calls.Add("second " + i)),
        };

        foreach (var h in handles) h.Release();
        handles.Clear();
        first.BroadCastEvent(1);
        second.BroadCastEvent(true, 2);

        Assert.Empty(m_Calls);
    }

    [Fact]
    public void HandlerOfAWiderArgumentTypeIsAcceptedAndRemovable()
    {
        // Through variance an Action<object> is a valid Action<string>, though a list cannot combine the two types.
        var ev = new FEvent<string>();
        // Delegate.Combine throws for delegates of different types, so the event has to keep its
        // handlers apart; removal must find the wide one too.
        Action<object> wide = o => m_Calls.Add("wide " + o);
        ev.AddEventHandler(s => m_Calls.Add("exact " + s));
        ev.AddEventHandler(wide);

        ev.BroadCastEvent("a");
        ev.RemoveEventHandler(wide);
        ev.BroadCastEvent("b");

        Assert.Equal(new[] { "exact a", "wide a", "exact b" }, m_Calls);
    }

    [Fact]
    public void ListenersCanBeHandedTheRegisterView()
    {
        var ev = new FEvent<int>();
        // The view stands for the same event, so a handler added through it is reached by a
        // broadcast on ev.
        FEventRegister<int> view = ev;
        view.AddEventHandler(i => m_Calls.Add(i.ToString()));

        ev.BroadCastEvent(5);

        Assert.Equal(new[] { "5" }, m_Calls);
    }
}
