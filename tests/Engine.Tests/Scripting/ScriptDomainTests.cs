/*
 * Tests ScriptDomain: loading an assembly from bytes, the type table, symbols and stack traces,
 * and creating objects or calling static methods by name. Each test gets its own domain with the
 * fixture loaded and a list that collects its log entries. A failed load or lookup is expected to
 * log one error and give null, whereas an exception thrown by script code must reach the caller.
 * Tests that need other symbols or a second copy of the scripts build a further domain.
 */
using System.Diagnostics;
using System.Runtime.Loader;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public sealed class ScriptDomainTests : IDisposable
{
    private readonly List<LogEntry> m_Messages = new();
    private readonly ScriptDomain m_Domain;

    public ScriptDomainTests() => m_Domain = ScriptFixtureFiles.Load(m_Messages);

    public void Dispose() => m_Domain.Dispose();

    /// <summary>
    /// Evaluated anew on each enumeration, so it reflects the messages logged up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => m_Messages.Where(m => m.Severity == LogSeverity.Error).Select(m => m.Message);

    [Fact]
    public void AssemblyLoadsFromBytesIntoItsOwnContextSharingTheEngine()
    {
        var assembly = Assert.Single(m_Domain.Assemblies);
        Assert.Equal("ScriptFixture", assembly.GetName().Name);
        // An assembly loaded from bytes has no path, so Location is empty; script code cannot find
        // its files through it.
        Assert.Equal("", assembly.Location);
        Assert.NotSame(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(assembly));

        // The engine the script was built against is the one already running, not a second copy.
        var component = m_Domain.FindType("ScriptFixture.ScriptComponent")!;
        // Type identity includes the assembly instance. With a second copy of the engine this
        // comparison would fail, and the world could not treat script components as Component.
        Assert.Same(typeof(Component), component.BaseType);
        Assert.True(ScriptDomain.IsScriptType(component));
        Assert.True(m_Domain.Contains(component));
        Assert.Same(m_Domain, ScriptDomain.Of(component));
        Assert.False(ScriptDomain.IsScriptType(typeof(Component)));
        Assert.Null(ScriptDomain.Of(typeof(Component)));
    }

    [Fact]
    public void TypeTableHoldsEveryTypeByFullNameInLoadOrder()
    {
        var declared = m_Domain.Assemblies[0].GetTypes().Where(t => t.FullName is not null).ToList();
        Assert.Equal(declared, m_Domain.Types);
        foreach (var type in declared) Assert.Same(type, m_Domain.TypesByName[type.FullName!]);
        Assert.True(m_Domain.TryGetType("ScriptFixture.ScriptLeaf", out var leaf));
        Assert.Equal("ScriptLeaf", leaf.Name);
        // The table is keyed by full name, so the name without its namespace finds nothing.
        Assert.Null(m_Domain.FindType("ScriptLeaf"));
        Assert.Empty(m_Messages);
    }

    [Fact]
    public void SymbolsGiveScriptFramesTheirFileAndLine()
    {
        using var bare = new ScriptDomain("Bare", collectible: true);
        // Loaded without symbols, as the counterpart to the fixture domain, which has them.
        bare.LoadAssembly(ScriptFixtureFiles.Assembly);

        int LineOfFailure(ScriptDomain domain)
        {
            var thrown = Assert.Throws<InvalidOperationException>(() => domain.InvokeStatic("ScriptFixture.Entry", "Fail"));
            // Frame 0 is the method that threw, here the script's Fail; file information must be
            // asked for explicitly.
            var frame = new StackTrace(thrown, fNeedFileInfo: true).GetFrame(0)!;
            Assert.Equal("Fail", frame.GetMethod()!.Name);
            return frame.GetFileLineNumber();
        }

        Assert.True(LineOfFailure(m_Domain) > 0);
        Assert.Equal(0, LineOfFailure(bare));
    }

    [Fact]
    public void CapturedStackTraceShowsOnlyScriptFrames()
    {
        // The trace is captured inside a callback, so test code lies both above and below the
        // script method on the stack. Only the one script frame may remain in the text.
        var trace = (string)m_Domain.InvokeStatic("ScriptFixture.Entry", "CallBack",
            new Func<string>(() => m_Domain.CaptureStackTrace()))!;

        var line = Assert.Single(trace.Split('\n'));
        Assert.Contains("ScriptFixture.Entry.CallBack", line);
        Assert.Contains("Entry.cs:line", line);
    }

    [Fact]
    public void DamagedOrRepeatedAssemblyIsLoggedAndLeavesTheTableAlone()
    {
        int types = m_Domain.Types.Count;
        // The first 200 bytes are too few for a readable assembly.
        var damaged = ScriptFixtureFiles.Assembly[..200];

        Assert.Null(m_Domain.LoadAssembly(damaged));
        Assert.Null(m_Domain.LoadAssembly(Array.Empty<byte>()));
        // Intact bytes, but the assembly is already in this domain, so the load is refused like
        // the two damaged ones: three attempts, three errors.
        Assert.Null(m_Domain.LoadAssembly(ScriptFixtureFiles.Assembly));

        Assert.Equal(3, Errors.Count());
        Assert.Single(m_Domain.Assemblies);
        Assert.Equal(types, m_Domain.Types.Count);
    }

    [Theory]
    [InlineData("truncated", "damaged")]
    [InlineData("another build", "belong to another build")]
    public void UnusableSymbolsAreWarnedAboutAndTheAssemblyLoadsWithoutThem(string symbols, string reason)
    {
        var messages = new List<LogEntry>();
        var log = new EngineLog();
        log.AddSink(messages.Add);
        using var domain = new ScriptDomain("Damaged", collectible: true, log: log);
        // Truncated symbols cannot be read at all, whereas Engine.pdb is a complete symbol file
        // that belongs to a different assembly; each case has its own reason in the warning.
        byte[] bytes = symbols == "truncated"
            ? ScriptFixtureFiles.Symbols[..64]
            : File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Engine.pdb"));

        Assert.NotNull(domain.LoadAssembly(ScriptFixtureFiles.Assembly, bytes));

        var warning = Assert.Single(messages);
        Assert.Equal(LogSeverity.Warning, warning.Severity);
        Assert.Contains(reason, warning.Message);
        // Calling into the assembly shows that it works without symbols: twice 21 is 42.
        Assert.Equal(42, domain.InvokeStatic("ScriptFixture.Entry", "Twice", 21));
    }

    [Fact]
    public void ScriptComponentIsAComponentTheWorldTicks()
    {
        using var host = new HeadlessHost();
        var type = m_Domain.FindType("ScriptFixture.DerivedScriptComponent")!;
        Assert.True(typeof(Component).IsAssignableFrom(type));

        // The type is known only at run time, so the overload that takes a Type is used.
        var added = new SceneObject("Scripted").AddComponent(type);
        Assert.IsAssignableFrom(type, added);
        host.RunFrame();
        host.RunFrame();

        var frames = new MethodForwarder("FrameCount");
        Assert.True(frames.TryInvoke(added!, Array.Empty<object?>(), out var count));
        // Two frames were run, so the script's own count must be 2; it is read through a forwarder
        // because the class cannot be named here.
        Assert.Equal(2, count);
    }

    [Fact]
    public void CreateByNameWithConstructorArguments()
    {
        var greeter = m_Domain.CreateInstance("ScriptFixture.Greeter", "Ann", 2)!;
        Assert.Equal("hello Ann;hello Ann;", new MethodForwarder("Greet").Invoke(greeter));

        var plain = m_Domain.CreateInstance("ScriptFixture.Greeter")!;
        Assert.Equal("hello nobody;", new MethodForwarder("Greet").Invoke(plain));
        Assert.Empty(m_Messages);
    }

    [Theory]
    [InlineData("ScriptFixture.Missing", new object[0], "ScriptFixture.Missing is not loaded")]
    [InlineData("Greeter", new object[0], "Greeter is not loaded")]
    [InlineData("ScriptFixture.Greeter", new object[] { "Ann" }, "Cannot create ScriptFixture.Greeter(String)")]
    [InlineData("ScriptFixture.Entry", new object[0], "Cannot create ScriptFixture.Entry()")]
    public void CreateWithoutSuchTypeOrConstructorLogsAndGivesNull(string name, object[] args, string message)
    {
        Assert.Null(m_Domain.CreateInstance(name, args));
        Assert.Contains(message, Assert.Single(Errors));
    }

    [Fact]
    public void ConstructorExceptionReachesTheCallerUnchanged()
    {
        // Reflection normally wraps such an exception in TargetInvocationException. Assert.Throws
        // demands the exact type, so this fails if the wrapper comes through.
        var thrown = Assert.Throws<InvalidOperationException>(() => m_Domain.CreateInstance("ScriptFixture.ThrowsOnCreate"));
        Assert.Equal("constructor of a script", thrown.Message);
    }

    [Fact]
    public void InvokeStaticByNameChoosesTheOverloadThatFitsTheArguments()
    {
        // A null result alone does not prove the call, since a failure gives null too; the counter
        // on the next line and the empty log do.
        Assert.Null(m_Domain.InvokeStatic("ScriptFixture.Entry", "Init"));
        // A property is read through its accessor method, as only methods are looked up.
        Assert.Equal(1, m_Domain.InvokeStatic("ScriptFixture.Entry", "get_InitCalls"));
        Assert.Equal(42, m_Domain.InvokeStatic("ScriptFixture.Entry", "Twice", 21));
        // Both calls pass two arguments, so the count cannot decide; the type of the second one,
        // string or int, selects the overload.
        Assert.Equal("ab", m_Domain.InvokeStatic("ScriptFixture.Entry", "Join", "a", "b"));
        Assert.Equal("a#3", m_Domain.InvokeStatic("ScriptFixture.Entry", "Join", "a", 3));
        Assert.Equal("hidden", m_Domain.InvokeStatic("ScriptFixture.Entry", "Hidden"));
        Assert.Empty(m_Messages);
    }

    [Theory]
    [InlineData("ScriptFixture.Nowhere", "Init", new object[0], "ScriptFixture.Nowhere is not loaded")]
    [InlineData("ScriptFixture.Entry", "Missing", new object[0], "has no static method Missing()")]
    [InlineData("ScriptFixture.Entry", "Twice", new object[] { "21" }, "has no static method Twice(String)")]
    [InlineData("ScriptFixture.Entry", "Twice", new object[0], "has no static method Twice()")]
    public void InvokeWithoutSuchTypeOrMethodLogsAndGivesNull(string type, string method, object[] args, string message)
    {
        Assert.Null(m_Domain.InvokeStatic(type, method, args));
        Assert.Contains(message, Assert.Single(Errors));
    }

    [Fact]
    public void EachDomainHasItsOwnCopyOfTheScripts()
    {
        using var other = ScriptFixtureFiles.Load(new List<LogEntry>());
        m_Domain.InvokeStatic("ScriptFixture.Entry", "Init");

        // The same bytes give different Type objects in each domain, and each has its own static
        // fields. Init therefore counts in one domain and leaves the other at 0.
        Assert.NotSame(m_Domain.FindType("ScriptFixture.Entry"), other.FindType("ScriptFixture.Entry"));
        Assert.Equal(0, other.InvokeStatic("ScriptFixture.Entry", "get_InitCalls"));
    }
}
