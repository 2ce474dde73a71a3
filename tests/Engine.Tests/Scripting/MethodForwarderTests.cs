/*
 * Exercises MethodForwarder, which finds a script method by name and parameter count and calls it
 * on an object. The script objects come from a fresh fixture domain per test and record their
 * calls in a journal. The central rule is re-entry: while a forwarder runs a script method on an
 * object, a second call for that same object is declined, so the system's own behaviour can run
 * instead of recursing for ever.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public sealed class MethodForwarderTests : IDisposable
{
    private readonly List<LogEntry> m_Messages = new();
    private readonly ScriptDomain m_Domain;

    public MethodForwarderTests() => m_Domain = ScriptFixtureFiles.Load(m_Messages);

    public void Dispose() => m_Domain.Dispose();

    /// <summary>
    /// The script classes are loaded at run time and cannot be named here, so the journal is read
    /// by reflection. A script without a Journal property fails on the null.
    /// </summary>
    private static List<string> JournalOf(object script) => (List<string>)script.GetType().GetProperty("Journal")!.GetValue(script)!;

    [Theory]
    // Found on the class itself, on a script base class, by parameter count, private or protected alike.
    [InlineData("ScriptFixture.ScriptBase", "OnCreate", 0, true)]
    [InlineData("ScriptFixture.ScriptLeaf", "OnCreate", 0, true)]
    [InlineData("ScriptFixture.ScriptLeaf", "OnCreate", 1, true)]
    [InlineData("ScriptFixture.ScriptBase", "OnCreate", 1, false)]
    [InlineData("ScriptFixture.ScriptLeaf", "Add", 2, true)]
    [InlineData("ScriptFixture.ScriptLeaf", "Add", 1, false)]
    [InlineData("ScriptFixture.ScriptLeaf", "Missing", 0, false)]
    // System classes are never searched: object's ToString, the component base's Destroy.
    [InlineData("ScriptFixture.ScriptLeaf", "ToString", 0, false)]
    [InlineData("ScriptFixture.DerivedScriptComponent", "Destroy", 0, false)]
    [InlineData("ScriptFixture.DerivedScriptComponent", "OnFrame", 0, true)]
    public void FindsScriptMethodsByNameAndParameterCount(string type, string method, int parameters, bool found)
    {
        var script = m_Domain.CreateInstance(type)!;
        Assert.Equal(found, new MethodForwarder(method, parameters).HasMethod(script));
    }

    [Fact]
    public void InvokesTheNearestScriptMethodWithArgumentsAndResult()
    {
        var leaf = m_Domain.CreateInstance("ScriptFixture.ScriptLeaf")!;
        // Without a count the forwarder looks for a method with no parameters, so these two
        // forwarders target different OnCreate methods.
        var create = new MethodForwarder("OnCreate");
        var createWithNote = new MethodForwarder("OnCreate", 1);

        Assert.True(create.TryInvoke(leaf));
        Assert.True(createWithNote.TryInvoke(leaf, "x"));
        // The leaf has its own OnCreate only with one parameter; the call without arguments
        // therefore falls through to the base class, as the first entry shows.
        Assert.Equal(new[] { "base.OnCreate", "leaf.OnCreate(x)" }, JournalOf(leaf));
        Assert.Equal(5, new MethodForwarder("Add", 2).Invoke(leaf, 2, 3));
        // A virtual method runs the override of the object's class.
        Assert.Equal("middle", new MethodForwarder("Describe").Invoke(leaf));
    }

    [Fact]
    public void OneForwarderServesObjectsOfDifferentClasses()
    {
        var forwarder = new MethodForwarder("Describe");
        Assert.Equal("base", forwarder.Invoke(m_Domain.CreateInstance("ScriptFixture.ScriptBase")!));
        Assert.Equal("middle", forwarder.Invoke(m_Domain.CreateInstance("ScriptFixture.ScriptLeaf")!));
        // An object with no matching method is not an error: TryInvoke says false and Invoke gives
        // null.
        Assert.False(forwarder.TryInvoke(new object()));
        Assert.Null(forwarder.Invoke(new object()));
    }

    [Fact]
    public void ScriptOverrideCallingItsBaseReachesTheSystemImplementation()
    {
        var journal = new List<string>();
        var forwarder = new MethodForwarder("UpdatePosition");

        // The system operation: forward to the script, or run the system's own behaviour.
        void UpdatePosition(object target)
        {
            // The first call enters the script, which calls this function again with itself. The
            // nested TryInvoke then returns false because the script method is still running on
            // that object, and control falls to the system part.
            if (forwarder.TryInvoke(target)) return;
            Assert.True(forwarder.ShouldRunBase(target));
            journal.Add("system.UpdatePosition");
        }

        var script = m_Domain.CreateInstance("ScriptFixture.Overrider", journal, (Action<object>)UpdatePosition)!;
        // Before the call the script method exists and is not running, so the base must not run;
        // the answer is true only inside the nested call.
        Assert.False(forwarder.ShouldRunBase(script));

        UpdatePosition(script);

        Assert.Equal(new[] { "script.UpdatePosition", "system.UpdatePosition", "script.UpdatePosition done" }, journal);
        Assert.False(forwarder.IsRunning(script));
        // Once the outer call has returned, the object is back in its first state and the next
        // call reaches the script again.
        Assert.False(forwarder.ShouldRunBase(script));
    }

    [Fact]
    public void RunningOnOneObjectDoesNotBlockAnother()
    {
        var journal = new List<string>();
        var forwarder = new MethodForwarder("UpdatePosition");
        // Declared before the local function because the function captures it; it is assigned only
        // after both callbacks have been created.
        object? second = null;

        void UpdatePosition(object target)
        {
            if (forwarder.TryInvoke(target)) return;
            journal.Add("system");
            // While the first object's script method runs, the second one's still reaches its script.
            if (second is not null && !ReferenceEquals(target, second)) UpdatePosition(second);
        }

        var first = m_Domain.CreateInstance("ScriptFixture.Overrider", journal, (Action<object>)UpdatePosition)!;
        second = m_Domain.CreateInstance("ScriptFixture.Overrider", journal, (Action<object>)UpdatePosition)!;
        UpdatePosition(first);

        // The second object's three entries sit inside the first one's, because its call starts
        // while the first script method is still open. With one running mark for the whole
        // forwarder, the second "script.UpdatePosition" would be missing.
        Assert.Equal(new[]
        {
            "script.UpdatePosition", "system",
            "script.UpdatePosition", "system", "script.UpdatePosition done",
            "script.UpdatePosition done",
        }, journal);
    }

    [Fact]
    public void SystemBaseBoundarySearchesEveryClassBelowIt()
    {
        // Classes of the tests' own assembly are not script classes; below a named system base they count.
        var local = new LocalComponent();
        Assert.False(new MethodForwarder("Ping").HasMethod(local));
        Assert.Equal("pong", new MethodForwarder("Ping", 0, typeof(Component)).Invoke(local));
        // Destroy belongs to Component itself, and the boundary class is not searched, only the
        // classes derived from it.
        Assert.False(new MethodForwarder("Destroy", 0, typeof(Component)).HasMethod(local));
    }

    [Fact]
    public void ScriptExceptionReachesTheCallerAndClearsTheRunningMark()
    {
        var journal = new List<string>();
        var forwarder = new MethodForwarder("UpdatePosition");
        var script = m_Domain.CreateInstance("ScriptFixture.Overrider", journal,
            (Action<object>)(_ => throw new InvalidOperationException("base failed")))!;

        // The callback's exception passes through the script and the forwarder with its own type,
        // not wrapped by reflection.
        Assert.Equal("base failed", Assert.Throws<InvalidOperationException>(() => forwarder.TryInvoke(script)).Message);
        // If the mark stayed set, later calls on this object would be declined and its script
        // method skipped.
        Assert.False(forwarder.IsRunning(script));
    }

    private sealed class LocalComponent : Component
    {
        private string Ping() => "pong";
    }
}
