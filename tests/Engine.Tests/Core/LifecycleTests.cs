/*
 * Pins down when a component's callbacks run, from creation to quitting, by comparing a journal of
 * labelled entries with an exact list. Each test adds Recorder components through the Journal,
 * changes or destroys objects, runs frames on the HeadlessHost and then calls Take, which returns
 * the entries and clears them. A Take whose result is ignored therefore sets a new starting point,
 * and the next comparison covers only what happened since. Two small nested components supply an
 * add from inside a frame and a callback that throws.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Journal m_Journal = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void CreationRunsInsideTheAddAndFirstFrameIsDeferred()
    {
        var obj = new SceneObject("A");
        m_Journal.Add(obj, "a");

        // No frame has run yet, so both entries come from inside the add itself.
        Assert.Equal(new[] { "a.Create", "a.Enabled" }, m_Journal.Take());

        m_Host.RunFrame();
        Assert.Equal(new[] { "a.FirstFrame", "a.Frame", "a.Late", "a.Gui" }, m_Journal.Take());

        m_Host.RunFrame();
        Assert.Equal(new[] { "a.Frame", "a.Late", "a.Gui" }, m_Journal.Take());
    }

    [Fact]
    public void ComponentAddedDuringAFrameJoinsTheListsNextFrame()
    {
        var obj = new SceneObject("A");
        m_Journal.Add(obj, "a");
        // The field is set after the add returns, which is early enough because OnFrame first runs
        // in a later frame.
        obj.AddComponent<AddsOnFrame>().Journal = m_Journal;
        m_Host.RunFrame();
        m_Journal.Take();

        // b is added from inside a per-frame callback of frame 2: created at once, ticking from frame 3 on.
        m_Host.RunFrame();
        Assert.Equal(new[] { "a.Frame", "b.Create", "b.Enabled", "a.Late", "a.Gui" }, m_Journal.Take());

        m_Host.RunFrame();
        // The newcomer's FirstFrame comes ahead of all Frame callbacks, even that of the older a.
        // In the frame that created it, b got no Late or Gui either, although those passes were
        // still to come.
        Assert.Equal(new[] { "b.FirstFrame", "a.Frame", "b.Frame", "a.Late", "b.Late", "a.Gui", "b.Gui" }, m_Journal.Take());
    }

    private sealed class AddsOnFrame : Component
    {
        public Journal Journal = null!;
        private bool m_Done;
        private int m_Frames;

        protected override void OnFrame()
        {
            // The first call raises the counter to 1 and returns; the second reaches 2 and adds b.
            // Without m_Done, every later frame would add another b.
            if (m_Done || ++m_Frames < 2) return;
            m_Done = true;
            Journal.Add(new SceneObject("B"), "b");
        }
    }

    [Fact]
    public void CallbacksRunInCreationOrderAcrossObjects()
    {
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        // The recorders are added in the opposite order to their objects, so the expected list
        // shows that the order follows the adding of components, and that one phase finishes for
        // all components before the next begins.
        m_Journal.Add(second, "s");
        m_Journal.Add(first, "f");
        m_Journal.Take();

        m_Host.RunFrame();
        Assert.Equal(new[] { "s.FirstFrame", "f.FirstFrame", "s.Frame", "f.Frame", "s.Late", "f.Late", "s.Gui", "f.Gui" },
            m_Journal.Take());
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrameAndDisablesFirst()
    {
        var obj = new SceneObject("A");
        var child = new SceneObject("Child");
        child.Transform.SetParent(obj.Transform);
        var a = m_Journal.Add(obj, "a");
        var c = m_Journal.Add(child, "c");
        m_Host.RunFrame();
        m_Journal.Take();

        obj.Destroy();
        // The engine's == reports a destroyed object as equal to null although the reference still
        // exists, so this comparison tests presence and not the variable.
        Assert.False(obj == null, "still present until the end of the frame");
        Assert.Empty(m_Journal.Take());

        m_Host.RunFrame();
        // The child goes with its parent, and each component gets Disabled and Destroyed together
        // before the next one's turn. Removal precedes the Gui pass, so no Gui entry appears.
        Assert.Equal(new[] { "a.Frame", "c.Frame", "a.Late", "c.Late", "a.Disabled", "a.Destroyed", "c.Disabled", "c.Destroyed" },
            m_Journal.Take());

        // Absent everywhere afterwards.
        Assert.True(obj == null);
        Assert.True(a == null);
        Assert.True(c == null);
        Assert.False(a);
        Assert.Null(SceneObject.Find("A"));
        Assert.Null(m_Host.World.FindFirst<Recorder>());
        Assert.DoesNotContain(obj, m_Host.World.ActiveScene.Roots);

        m_Host.RunFrame();
        Assert.Empty(m_Journal.Take());
    }

    [Fact]
    public void DestroyingOneComponentKeepsItsObject()
    {
        var obj = new SceneObject("A");
        var a = m_Journal.Add(obj, "a");
        var b = m_Journal.Add(obj, "b");
        m_Host.RunFrame();
        m_Journal.Take();

        a.Destroy();
        m_Host.RunFrame();
        // Only a is removed: it misses the Gui pass of this frame, while b on the same object
        // still receives it.
        Assert.Equal(new[] { "a.Frame", "b.Frame", "a.Late", "b.Late", "a.Disabled", "a.Destroyed", "b.Gui" }, m_Journal.Take());
        Assert.True(obj != null);
        Assert.Same(b, obj.GetComponent<Recorder>());
        Assert.Equal(2, obj.Components.Count); // transform and b
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeStopsRoutinesAndReactivationEnablesAgain()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        m_Journal.Add(parent, "p");
        var c = m_Journal.Add(child, "c");
        // The routine never finishes by itself, so IsRunning can turn false below only because
        // deactivation stopped it.
        var routine = c.StartRoutine(Forever());
        m_Host.RunFrame();
        m_Journal.Take();

        parent.SetActive(false);
        // Deactivation reports at once, without a frame, parent before child. The child keeps its
        // own ActiveSelf flag and is inactive only through its parent.
        Assert.Equal(new[] { "p.Disabled", "c.Disabled" }, m_Journal.Take());
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(routine.IsRunning);

        m_Host.RunFrame();
        Assert.Empty(m_Journal.Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Enabled", "c.Enabled" }, m_Journal.Take());
        m_Host.RunFrame();
        // Enabling again repeats neither Create nor FirstFrame; both belong to a component's first
        // time only.
        Assert.Equal(new[] { "p.Frame", "c.Frame", "p.Late", "c.Late", "p.Gui", "c.Gui" }, m_Journal.Take());

        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void ComponentOnAnInactiveObjectIsCreatedAtFirstActivation()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        // Adding to an inactive object attaches the component but holds back Create and Enabled
        // until SetActive(true), which runs them before it returns.
        var a = m_Journal.Add(obj, "a");
        Assert.Empty(m_Journal.Take());
        m_Host.RunFrame();
        Assert.Empty(m_Journal.Take());

        obj.SetActive(true);
        Assert.Equal(new[] { "a.Create", "a.Enabled" }, m_Journal.Take());
        m_Host.RunFrame();
        Assert.Equal("a.FirstFrame", m_Journal.Take()[0]);
        Assert.True(a.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameCallbacksAndFirstFrameWaitsForEnabling()
    {
        var obj = new SceneObject("A");
        var a = m_Journal.Add(obj, "a");
        a.Enabled = false;
        // Discards the Create, Enabled and Disabled entries, so the next check sees only what the
        // two frames produce.
        m_Journal.Take();
        m_Host.RunFrames(2);
        Assert.Empty(m_Journal.Take());

        a.Enabled = true;
        Assert.Equal(new[] { "a.Enabled" }, m_Journal.Take());
        m_Host.RunFrame();
        // FirstFrame is still owed after the two disabled frames and is delivered in the first
        // enabled one.
        Assert.Equal("a.FirstFrame", m_Journal.Take()[0]);
    }

    [Fact]
    public void CreationStepHasRegisteredWhenTheAddReturns()
    {
        var registry = new List<Component>();
        // Added without the Journal, so the recorder has a private entry list; only OnCreateAction
        // matters in this test.
        var added = new SceneObject("Singleton").AddComponent<Recorder>();
        Assert.Empty(registry);
        var second = new SceneObject("Other").AddComponent<Recorder>();
        second.OnCreateAction = registry.Add; // too late: creation already ran
        Assert.Empty(registry);

        var obj = new SceneObject("Third");
        obj.SetActive(false);
        var third = obj.AddComponent<Recorder>();
        // The object is inactive, so creation has not run and the action is in place in time.
        third.OnCreateAction = registry.Add;
        obj.SetActive(true); // creation at first activation, synchronously
        Assert.Equal(new Component[] { third }, registry);
        Assert.NotNull(added);
    }

    [Fact]
    public void ApplicationMomentsReachCreatedComponents()
    {
        var a = m_Journal.Add(new SceneObject("A"), "a");
        m_Journal.Take();
        m_Host.World.NotifyFocus(false);
        m_Host.World.NotifyPause(true);
        // Disposing the host sends Quit and, as the exact list shows, no Disabled or Destroyed.
        // The test class disposes it again afterwards, so HeadlessHost.Dispose must tolerate a
        // second call.
        m_Host.Dispose();
        Assert.Equal(new[] { "a.Focus(False)", "a.Pause(True)", "a.Quit" }, m_Journal.Take());
        Assert.NotNull(a);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        var logged = new List<string>();
        m_Host.World.Log.MessageLogged += e => logged.Add(e.Message);
        // Added before a, so its OnFrame throws first; the a.Frame entry then shows that the
        // remaining components still ran.
        new SceneObject("Bad").AddComponent<Throws>();
        var a = m_Journal.Add(new SceneObject("A"), "a");
        m_Journal.Take();

        m_Host.RunFrame();
        Assert.Contains("a.Frame", m_Journal.Take());
        Assert.Contains(logged, m => m.Contains("boom"));
        Assert.NotNull(a);
    }

    private sealed class Throws : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
