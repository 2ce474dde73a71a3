/*
 * Checks what disposing a ScriptDomain does to its assemblies: a collectible domain lets them be
 * collected, a permanent one keeps them usable.
 */
using System.Runtime.CompilerServices;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public sealed class ScriptDomainUnloadTests
{
    /// <summary>
    /// Inlining could keep the assembly or script object alive in the caller's frame, and the
    /// collection test would then fail. Only a weak reference leaves this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadUseAndDispose(bool collectible, out ScriptDomain domain)
    {
        domain = new ScriptDomain("Unload", collectible);
        var assembly = domain.LoadAssembly(ScriptFixtureFiles.Assembly, ScriptFixtureFiles.Symbols)!;
        domain.InvokeStatic("ScriptFixture.Entry", "Init");
        Assert.NotNull(domain.CreateInstance("ScriptFixture.Greeter", "Ann", 1));
        domain.Dispose();
        return new WeakReference(assembly);
    }

    [Fact]
    public void DisposingACollectibleDomainLetsItsAssembliesGo()
    {
        var assembly = LoadUseAndDispose(collectible: true, out var domain);
        Assert.Empty(domain.Types);
        // Unloading finishes only after some collections and finalizers, so the loop retries up to
        // 50 times and stops early on success.
        for (int i = 0; i < 50 && assembly.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(assembly.IsAlive);
        // A disposed collectible domain refuses further loads with null.
        Assert.Null(domain.LoadAssembly(ScriptFixtureFiles.Assembly));
    }

    [Fact]
    public void DisposingAPermanentDomainKeepsItsScriptsUsable()
    {
        var assembly = LoadUseAndDispose(collectible: false, out var domain);
        GC.Collect();
        Assert.True(assembly.IsAlive);
        Assert.Equal(42, domain.InvokeStatic("ScriptFixture.Entry", "Twice", 21));
    }
}
