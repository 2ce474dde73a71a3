/*
 * Checks that managers, iterators and view contexts written in the script assembly work for engine
 * and game code through adaptor types. The constructor loads that assembly, so a test can create
 * script objects by name with HotMgr.CreateInstance or let GeneralManager find them. Calls are
 * seen in two places: s_Calls, filled by the system managers nested here, and Journal, which the
 * script classes fill.
 */
using System.Collections;
using Engine.Core;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

[Collection("GameStatics")]
public sealed class ScriptAdaptorTests : ScriptBridgeTest
{
    /// <summary>
    /// GeneralManager is given types, not instances, so the managers report through a static list;
    /// the constructor empties it because a static outlives the test that filled it.
    /// </summary>
    private static readonly List<string> s_Calls = new();

    public ScriptAdaptorTests()
    {
        s_Calls.Clear();
        InitScripts();
    }

    public class AudioManager : IManager
    {
        /// <summary>
        /// GetType gives the runtime class, so the empty subclasses note their own names, such as
        /// "TimerManager.Initialize".
        /// </summary>
        public void Initialize() => s_Calls.Add(GetType().Name + ".Initialize");

        public void UnInitialize() => s_Calls.Add(GetType().Name + ".UnInitialize");

        public void RegistNetHandler() { }
    }

    public sealed class SoundManager : AudioManager;

    public sealed class TimerManager : AudioManager;

    [Fact]
    public void ScriptManagerTakesTheSystemOnesPlaceAndHearsTheOperations()
    {
        // SoundManager has the same simple name as a class in the script assembly, which is what
        // lets the script class take its place below; the other two keep their system versions.
        GeneralManager.SystemTypes = () => new[] { typeof(AudioManager), typeof(SoundManager), typeof(TimerManager) };

        GeneralManager.InitManager(false);
        // InitManager alone initialises no script manager; the journal gets its first line from
        // Initialize.
        Assert.Empty(Journal);
        GeneralManager.Initialize();

        Assert.Equal(new[] { "AudioManager", "SoundManager", "TimerManager" }, GeneralManager.ManagerNames);
        var registered = Assert.IsType<ILIManagerAdaptor.Adaptor>(GeneralManager.GetManager(typeof(SoundManager)));
        Assert.Same(ScriptType("SoundManager"), registered.ILInstance!.GetType());
        // SoundManager is missing from the system calls, so the replaced class was not initialised
        // beside the script one.
        Assert.Equal(new[] { "AudioManager.Initialize", "TimerManager.Initialize" }, s_Calls);
        Assert.Equal(new[] { "script SoundManager.Initialize" }, Journal);

        GeneralManager.UnInitialize();
        Assert.Equal(new[] { "script SoundManager.Initialize", "script SoundManager.UnInitialize" }, Journal);
    }

    [Fact]
    public void ScriptIteratorIsSteppedAndDisposedThroughItsAdaptor()
    {
        var routine = Assert.IsType<RoutineAdapter.Adaptor>(HotMgr.CreateInstance("GameScriptFixture.Steps", null));
        IEnumerator steps = routine;

        Assert.True(steps.MoveNext());
        Assert.Equal(1, steps.Current);
        Assert.True(steps.MoveNext());
        Assert.False(steps.MoveNext());
        // Steps yields twice and then ends; after Reset the next MoveNext must give 1 again, not
        // go on from the end.
        steps.Reset();
        Assert.True(steps.MoveNext());
        Assert.Equal(1, steps.Current);

        routine.Dispose();
        Assert.Equal(new[] { "Steps disposed" }, Journal);
    }

    [Fact]
    public void ScriptRoutineRunsOnAComponent()
    {
        var routine = (IEnumerator)HotMgr.CreateInstance("GameScriptFixture.Steps", null)!;
        var owner = new SceneObject("owner").AddComponent<ILLoader>();

        var running = owner.StartRoutine(routine);
        // Four frames are more than the two yields need, so the routine must have ended by itself.
        Host.RunFrames(4);

        Assert.False(running.IsRunning);
    }

    [Fact]
    public void AScriptContextIsSeenThroughItsAdaptorByAView()
    {
        var context = Assert.IsType<ILContextAdaptor.Adaptor>(HotMgr.CreateInstance("GameScriptFixture.HeroContext", null));
        var view = new SceneObject("View");
        var title = new SceneObject("Title");
        title.Transform.SetParent(view.Transform, false);
        var text = title.AddComponent<Engine.UI.UIText>();
        title.AddComponent<Engine.Binding.TextBinding>().Path = "Title";
        // The binding sits on a child and was added before the context, so setting the context on
        // the parent has to reach down and fill the text.
        view.AddComponent<Engine.Binding.DataContext>().Context = context;

        Assert.Equal(new[] { "HeroContext.ItemObjectInit" }, Journal);
        Assert.Equal("勇者", text.Text);
        context.RefreshAfterItemObjectBind();           // the script has none: the context's own (nothing) runs
        Assert.Single(Journal);
    }
}

