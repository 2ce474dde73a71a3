using System.Runtime.CompilerServices;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scripting;
using Engine.Templates;
using Game.Tests.Framework;
using Game.Tests.Framework.Tables;
using GameFramwork;

namespace Game.Tests.Reload;

/// <summary>
/// A running headless game with live reload on: two builds of one small script assembly ("ReloadScripts/First"
/// and "/Second" beside the tests) and a development folder with the build output and the source tables.
/// </summary>
[Collection("GameStatics")]
public sealed class LiveReloadTests : HostedTest, IDisposable
{
    private static readonly string s_Builds = Path.Combine(AppContext.BaseDirectory, "ReloadScripts");

    private readonly TableContent m_Content = new();
    private readonly string m_Dev = Directory.CreateTempSubdirectory("live-reload-").FullName;

    static LiveReloadTests() => ComponentTypes.Register(typeof(ILBehaviour).Assembly);

    void IDisposable.Dispose()
    {
        LiveReload.Of(Host.World)?.Dispose();
        m_Content.Dispose();
        base.Dispose();
        Directory.Delete(m_Dev, recursive: true);
    }

    private static byte[] BuildFile(string build, string extension) =>
        File.ReadAllBytes(Path.Combine(s_Builds, build, "ReloadScripts" + extension));

    private string TablesDirectory => Path.Combine(m_Dev, "content", "tables");

    private string BuiltScripts => Path.Combine(m_Dev, "bin", "Debug", LiveReloadOptions.ScriptFileName);

    private static string MissionTable(string des) => $$"""[ { "Sid": 1, "Des": "{{des}}", "Type": 1 } ]""";

    private static Type ScriptType(string name) => HotMgr.appDomain!.FindType("ReloadScripts." + name)!;

    private static List<string> Listed(string type, string property) =>
        (List<string>)ScriptType(type).GetProperty(property)!.GetValue(null)!;

    private static object? Field(object target, string name) => target.GetType().GetField(name)!.GetValue(target);

    private IEnumerable<string> Errors => Messages(LogSeverity.Error);

    /// <summary>The game as a development start leaves it: the first build loaded and entered, the tables loaded
    /// (managers made and initialised).</summary>
    private LiveReload StartGame(string mission, bool watchFiles = true)
    {
        Directory.CreateDirectory(TablesDirectory);
        Directory.CreateDirectory(Path.GetDirectoryName(BuiltScripts)!);
        var reload = LiveReload.Enable(Host.World,
            new LiveReloadOptions { ScriptBuildDirectory = Path.Combine(m_Dev, "bin"), TablesDirectory = TablesDirectory, WatchFiles = watchFiles });
        m_Content.Table("Mission", MissionTable(mission));
        File.WriteAllText(Path.Combine(TablesDirectory, "Mission.json"), MissionTable(mission));
        Host.World.Content.ConfigurePackaged(m_Content.Build());

        Assert.True(HotMgr.Init(BuildFile("First", ".dll"), BuildFile("First", ".pdb")));
        Assert.True(HotMgr.appDomain!.IsCollectible);
        HotMgr.appDomain.InvokeStatic("ReloadScripts.HotScriptInit", "Init");
        var runner = new SceneObject("tables").AddComponent<TableRunner>();
        TableContent.RunUntilEnded(Host, runner.StartRoutine(SampleFactory.InitJson()));
        Assert.True(SampleFactory.IsInitOver);
        return reload;
    }

    /// <summary>Runs frames until the reload has finished a pass more than <paramref name="done"/>.</summary>
    private void RunUntilReloaded(LiveReload reload, int done) =>
        Assert.True(Host.RunUntil(() => reload.Completed > done, maxFrames: 100), "the reload did not run");

    private Component LiveCounter(SceneObject owner) =>
        Assert.Single(owner.GetComponents<Component>(), c => c.GetType().FullName == "ReloadScripts.Counter" && !c.IsDestroyed);

    /// <summary>The first build's counter (labelled) and a class only it has, run for a few frames; kept out of the
    /// test's own frame, so that nothing there holds the first build.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (int Counted, WeakReference Assembly, ScriptDomain Domain, List<string> Seen) RunFirstBuild(SceneObject hero)
    {
        var counter = hero.AddComponent(ScriptType("Counter"))!;
        counter.GetType().GetField("Label")!.SetValue(counter, "kept");
        hero.AddComponent(ScriptType("Leftover"));
        Host.RunFrames(3);
        int counted = (int)Field(counter, "Count")!;
        Assert.True(counted > 0);
        return (counted, new WeakReference(HotMgr.appDomain!.Assemblies[0]), HotMgr.appDomain, Listed("MissionWatcher", "Seen"));
    }

    [Fact]
    public void AChangedTableAndARebuiltScriptTakeEffectWhileTheGameRuns()
    {
        // Marked by hand, so that the one pass below takes both changes.
        var reload = StartGame("gather wood", watchFiles: false);
        Assert.Equal(new[] { "first: gather wood" }, Listed("MissionWatcher", "Seen"));
        var hero = new SceneObject("hero");
        var (counted, oldAssembly, oldDomain, oldSeen) = RunFirstBuild(hero);

        // The developer edits the table and rebuilds the scripts (the second build steps by 10, has no Leftover).
        File.WriteAllText(Path.Combine(TablesDirectory, "Mission.json"), MissionTable("fell trees"));
        File.WriteAllBytes(BuiltScripts, BuildFile("Second", ".dll"));
        File.WriteAllBytes(Path.ChangeExtension(BuiltScripts, ".pdb"), BuildFile("Second", ".pdb"));
        reload.Watcher.Mark(Path.Combine(TablesDirectory, "Mission.json"));
        reload.Watcher.Mark(BuiltScripts);
        RunUntilReloaded(reload, 0);
        Assert.Equal(1, reload.Succeeded);

        // A new domain with the second build; the old one is disposed and its managers were let go.
        Assert.NotSame(oldDomain, HotMgr.appDomain);
        Assert.Empty(oldDomain.Types);
        Assert.Equal("first: stopped", oldSeen[^1]);
        Assert.Equal(new[] { "RegistDelegate second", "Init second" }, Listed("HotScriptInit", "Calls"));
        // The new scripts' manager is registered and initialised on the changed table.
        var manager = Assert.IsType<ILIManagerAdaptor.Adaptor>(GeneralManager.GetManager(ScriptType("MissionWatcher")));
        Assert.Same(ScriptType("MissionWatcher"), manager.ILInstance!.GetType());
        Assert.Equal(new[] { "second: fell trees" }, Listed("MissionWatcher", "Seen"));
        // The new counter was created on the rebuilt tables.
        Assert.Equal(new[] { "second: fell trees" }, Listed("Counter", "Created"));
        Assert.Equal("fell trees", SampleHelper.Get<Mission>(1)!.Des);

        // The counter is one of the new class, with the old one's values, and counts by the new method.
        Host.RunFrames(1);
        var renewed = LiveCounter(hero);
        Assert.Same(ScriptType("Counter"), renewed.GetType());
        Assert.Equal("kept", Field(renewed, "Label"));
        int carried = (int)Field(renewed, "Count")!;
        Assert.True(carried >= counted);
        Host.RunFrames(2);
        Assert.Equal(carried + 20, (int)Field(renewed, "Count")!);
        // A class the new build does not have leaves with its component, said in the log.
        Assert.DoesNotContain(hero.GetComponents<Component>(), c => c.GetType().FullName == "ReloadScripts.Leftover");
        Assert.Contains(Messages(LogSeverity.Warning), m => m.Contains("no component class ReloadScripts.Leftover"));
        Assert.Empty(Errors);

        // Nothing of the game holds the first build any more: it unloads.
        for (int i = 0; i < 20 && oldAssembly.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(oldAssembly.IsAlive, "the first build is still held");
    }

    [Fact]
    public void TablesReloadFromTheWatchedFolderAndABrokenBuildLeavesTheRunningScripts()
    {
        var reload = StartGame("gather wood");
        var hero = new SceneObject("hero");
        var counter = hero.AddComponent(ScriptType("Counter"))!;
        var domain = HotMgr.appDomain;

        // A real edit: the watcher marks it on its own thread, the reload runs in a frame.
        File.WriteAllText(Path.Combine(TablesDirectory, "Mission.json"), MissionTable("catch fish"));
        Assert.True(reload.Watcher.Marked.WaitOne(TimeSpan.FromSeconds(30)), "the watcher saw no change");
        RunUntilReloaded(reload, 0);
        Assert.Equal("catch fish", SampleHelper.Get<Mission>(1)!.Des);
        Assert.Equal(new[] { "first: gather wood", "first: stopped", "first: catch fish" }, Listed("MissionWatcher", "Seen"));
        Assert.Same(domain, HotMgr.appDomain);

        // A build still being written: logged, and the game goes on with the scripts it runs.
        File.WriteAllBytes(BuiltScripts, BuildFile("Second", ".dll")[..1000]);
        reload.Watcher.Mark(BuiltScripts);
        int done = reload.Completed, succeeded = reload.Succeeded;
        RunUntilReloaded(reload, done);
        Assert.Equal(succeeded, reload.Succeeded);
        Assert.Contains(Errors, m => m.Contains("the running scripts stay"));
        Assert.Same(domain, HotMgr.appDomain);
        int before = (int)Field(counter, "Count")!;
        Host.RunFrames(2);
        Assert.Equal(before + 2, (int)Field(counter, "Count")!);

        // A table that no longer parses loads empty, as it would at start.
        reload.Watcher.Mark(Path.Combine(TablesDirectory, "Mission.json"));
        File.WriteAllText(Path.Combine(TablesDirectory, "Mission.json"), "[ {");
        done = reload.Completed;
        RunUntilReloaded(reload, done);
        Assert.Null(SampleHelper.Get<Mission>(1));
        Assert.Contains(Errors, m => m.Contains("没有找到Mission对应的sid:1"));
    }

    [Fact]
    public void ADevelopmentStartFindsTheRepositoryItWasBuiltIn()
    {
        var options = LiveReloadOptions.FromRepository(AppContext.BaseDirectory)!;
        Assert.Equal(Path.Combine(TestTools.RepositoryFiles.Root, "content", "tables"), options.TablesDirectory);
        Assert.Equal(Path.Combine(TestTools.RepositoryFiles.Root, "src", "HotScripts", "bin"), options.ScriptBuildDirectory);
        Assert.Null(LiveReloadOptions.FromRepository(Path.GetTempPath()));
    }

    [Fact]
    public void WithoutADevelopmentStartNothingIsReloadable()
    {
        Assert.True(HotMgr.Init(BuildFile("First", ".dll"), null));
        Assert.False(HotMgr.appDomain!.IsCollectible);
        Assert.False(ScriptReload.Reload(Host.World, BuildFile("Second", ".dll"), null));
        Assert.False(SampleFactory.ReloadTables(new Dictionary<string, byte[]> { ["Mission"] = Encoding.UTF8.GetBytes(MissionTable("x")) }));
        Assert.Null(LiveReload.Of(Host.World));
    }
}

/// <summary>Owns the table loading's routine.</summary>
internal sealed class TableRunner : Component
{
}
