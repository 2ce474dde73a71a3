/*
 * Runs complete start-ups through StartupRun and checks how far each one gets: to the game start,
 * or to the step where a failed login, a missing script assembly, damaged content or an unknown
 * scene holds it. Each test creates its own run, may change GameInit.Ins.NextSceneName once the
 * canvas exists, steps frames until a condition holds and then compares the recorded events,
 * stages, progress values and log messages. The packaged content comes from the shared
 * StartupContent fixture, while static game state is reset when a run is disposed, so two runs
 * must not overlap.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Publisher;
using GameFramwork;

namespace Game.Tests.Startup;

/// <summary>The whole start-up, headless, from a fresh persistent directory, on the game's own content.</summary>
[Collection("GameStatics")]
public sealed class StartupSequenceTests : IClassFixture<StartupContent>
{
    /// <summary>
    /// The events in the order a complete start raises them. Tests compare the whole list, so a
    /// missing, repeated or swapped event fails them.
    /// </summary>
    private static readonly string[] s_AllEvents =
        ["OnResUpdateOver", "OnInitOver", "OnSDKInitOver", "InitJsonOver", "InitResPoolOver", "OnGameStart"];

    private readonly StartupContent m_Content;

    public StartupSequenceTests(StartupContent content) => m_Content = content;

    [Fact]
    public void FromAFreshInstallTheStartUpRunsInOrderToTheGameStart()
    {
        // RunUntilGameStart returns the run it was called on, so the using declaration owns the
        // host and disposes it at the end of the test.
        using var run = new StartupRun(m_Content, m_Content.WithScripts).RunUntilGameStart();
        var world = run.Host.World;

        Assert.Equal(s_AllEvents, run.Events);
        Assert.Equal([StartupStage.Updating, StartupStage.LoadingScripts, StartupStage.OpeningScene, StartupStage.LoggingIn,
            StartupStage.LoadingTables, StartupStage.FillingPools, StartupStage.Started], run.Stages);
        Assert.Empty(run.Messages(LogSeverity.Error));
        // The updater sends the publisher component's channel, whichever host runs the game.
        Assert.Equal("official", run.Updater!.Channel);
        // The first-run copy installed the packaged content, which everything after the update was read from.
        Assert.True(File.Exists(Path.Combine(world.App!.PersistentDirectory, "catalog.json")));
        Assert.False(Engine.UI.Localization.IsUpdate);
        Assert.Equal("CN", Engine.UI.Localization.Language);
        // The fixture's script entry notes its own calls, so this shows that the delegates were
        // registered before Init ran, and that each happened once.
        Assert.Equal(["RegistDelegate", "Init"], EntryCalls());

        // The update's own values, then 0.7, then 0.7 + t/30 each frame of the scene load, then exactly 1.
        int done = run.Progress.LastIndexOf(0.7f);
        Assert.True(done > 0, string.Join(", ", run.Progress));
        var loading = run.Progress.Skip(done + 1).ToList();
        Assert.Equal(1f, loading[^1]);
        Assert.True(loading.Count >= 2, "no value was reported while the scene loaded");
        float expected = 0.7f;
        // Progress and ProgressFrameTimes are filled together, so the same index gives the value
        // and its frame's time. With a frame time of 0.03 s the first expected value is 0.7 + 0.03
        // / 30 = 0.701. The last entry is left out because it is set to 1 and does not follow the
        // sum; five decimals allow for float rounding.
        for (int i = 0; i < loading.Count - 1; i++)
        {
            expected += run.ProgressFrameTimes[done + 1 + i] / 30f;
            Assert.Equal(expected, loading[i], 5);
        }
        Assert.Contains("加载场景 ：", run.Messages(LogSeverity.Normal));
        // The text after the prefix must parse as a number with the invariant culture, so a
        // decimal comma from the machine's own culture would not pass as a decimal point.
        Assert.Contains(run.Messages(LogSeverity.Normal), m => m.StartsWith("加载场景结束：") && double.TryParse(m["加载场景结束：".Length..],
            System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _));

        // The main scene replaced the first one; the start-up object with its canvas, and the services, stayed.
        Assert.NotNull(world.GetScene("Battle"));
        Assert.Null(world.GetScene("Start"));
        Assert.NotNull(world.Find("UIRoot/DuiCanvas"));
        Assert.NotNull(world.Find("UIRoot/UICamera")?.GetComponent<Engine.Rendering.Camera>());
        Assert.NotNull(world.FindFirst<BGMManager>());
        Assert.True(GameInit.Ins != null && GameInit.Ins.SceneObject.ActiveInHierarchy);
        Assert.True(run.Updater != null && run.Updater.SceneObject.ActiveInHierarchy);
        Assert.True(GameComponent.Instance.IsSceneLoadOver);
        Assert.Equal(SDKStateEnum.Ready, GameComponent.Instance.SDKState);
        Assert.True(SampleFactory.IsInitOver);
        Assert.True(ResLoader.InitPoolOver);

        // The loader of the last steps is gone at the end of the frame, and took its handlers with it.
        run.Host.RunFrame();
        Assert.Null(world.FindFirst<ResPreLoader>());
        // The one handler left is the one StartupRun added in its constructor to record the event.
        Assert.Equal(1, FramworkEventManager.OnSDKInitOver.HandlerCount);

        // What the scripts call once the canvas is no longer wanted.
        GameInit.Ins!.DestroyThis();
        run.Host.RunFrame();
        Assert.Null(GameInit.Ins);
        // StartupRun sets Updater once and never clears it, so the reference itself is still
        // there. The comparison is false only because the component's own operator treats a
        // destroyed object as null, which is why Assert.Null is not used here.
        Assert.False(run.Updater != null);
    }

    [Fact]
    public void WithNoNextSceneTheCanvasIsPutAwayAndTheServicesStartAtOnce()
    {
        using var run = new StartupRun(m_Content, m_Content.WithScripts);
        // The canvas object must exist before its scene name can be changed, and the change must
        // come before the start-up reaches the scene step. RunUntil tests its condition between
        // frames, so it stops at the first frame boundary where Ins is set.
        run.RunUntil(_ => GameInit.Ins is not null);
        GameInit.Ins!.NextSceneName = "";
        run.RunUntilGameStart();

        Assert.Equal(s_AllEvents, run.Events);
        Assert.Null(run.Host.World.GetScene("Battle"));
        Assert.DoesNotContain("加载场景 ：", run.Messages(LogSeverity.Normal));
        Assert.False(run.Updater!.SceneObject.ActiveSelf);
        // Without a scene load nothing is reported after the update's closing 0.7, so the progress
        // never reaches 1.
        Assert.Equal(0.7f, run.Progress[^1]);
        Assert.True(GameComponent.Instance.IsSceneLoadOver);
    }

    [Fact]
    public void AFailedLoginStopsTheStartUpBeforeTheTables()
    {
        // With -1 the login ends in LoginFailed, and the zero delay lets the services answer at
        // once.
        var publisher = new PublisherSettings { CallbackDelayMilliseconds = 0, LoginFailures = -1 };
        using var run = new StartupRun(m_Content, m_Content.WithScripts, publisher);
        run.RunUntil(_ => GameComponent.Instance is { SDKState: SDKStateEnum.LoginFailed });
        // Once the services' answers have ended and what they handed over has run, nothing is left that could
        // load the tables.
        Assert.True(run.Services.WaitUntilAnswered(TimeSpan.FromSeconds(10)));
        run.Host.RunFrames(2);

        Assert.Equal(["OnResUpdateOver", "OnInitOver"], run.Events);
        // A later login may still succeed: the start-up waits at the login, it has not failed.
        Assert.Equal(StartupStage.LoggingIn, run.Startup.Stage);
        Assert.Contains(run.Messages(LogSeverity.Normal), m => m.Contains("登录失败---code:40001---msg:visitor login refusedloginMode:"));
        Assert.False(SampleFactory.IsInitOver);
        Assert.DoesNotContain(run.Messages(LogSeverity.Normal), m => m.EndsWith("--------   Json"));
        // The loader of the last steps is still in the world, because it goes away only after a
        // start that completes.
        Assert.NotNull(run.Host.World.FindFirst<ResPreLoader>());
    }

    [Fact]
    public void WithoutTheScriptAssemblyTheStartUpStopsAfterTheUpdate()
    {
        // Waits for IsOver and not for the game start, which this run never reaches; waiting for
        // OnGameStart would end in the time limit.
        using var run = new StartupRun(m_Content, m_Content.WithoutScripts).RunUntilOver();

        Assert.Equal(StartupStage.Failed, run.Startup.Stage);
        Assert.Contains("\"HotScriptsDll\" could not be loaded", run.Startup.FailureReason);
        Assert.Equal(["OnResUpdateOver"], run.Events);
        Assert.Contains("加载热更代码失败 文件名：HotScriptsDll", run.Messages(LogSeverity.Error));
        Assert.Null(run.Host.World.GetScene("Battle"));
        // The services are still idle: the start stopped before the login was begun.
        Assert.Equal(SDKStateEnum.Idle, GameComponent.Instance.SDKState);
        Assert.Equal(0.7f, run.Progress[^1]);
    }

    [Fact]
    public void InstalledContentThatCannotBeMendedStopsTheStartBeforeTheScripts()
    {
        // The packaged content itself misses a bundle its manifest names: nothing can mend the installation.
        string packaged = Path.Combine(Path.GetTempPath(), "adventure-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            Engine.Platform.FileStore.CopyDirectory(m_Content.WithScripts, packaged, overwrite: false);
            string bundles = Engine.Content.ContentLayout.PackagedBundleDirectory(packaged);
            // Single throws unless exactly one bundle matches, so a changed bundle name breaks the
            // test here and does not leave the copy undamaged.
            File.Delete(Directory.GetFiles(bundles, "tables*.bundle").Single());

            using var run = new StartupRun(m_Content, packaged).RunUntilOver();

            Assert.Equal(StartupStage.Failed, run.Startup.Stage);
            Assert.Contains("the installed content is damaged", run.Startup.FailureReason);
            Assert.Equal(["OnResUpdateOver"], run.Events);
        }
        finally
        {
            Directory.Delete(packaged, recursive: true);
        }
    }

    [Fact]
    public void AMainSceneThatCannotBeLoadedFailsTheStartEvenThoughTheServicesStart()
    {
        using var run = new StartupRun(m_Content, m_Content.WithScripts);
        run.RunUntil(_ => GameInit.Ins is not null);
        GameInit.Ins!.NextSceneName = "NoSuchScene";
        // The watch is made on the running host after the scene name was changed, and from here it
        // steps the frames itself.
        var watch = new StartupWatch(run.Host);

        Assert.False(watch.Run(30, playerPresent: false, out string message));

        Assert.Equal(StartupStage.Failed, run.Startup.Stage);
        Assert.StartsWith("The start-up failed: the scene \"NoSuchScene\" could not be loaded", message);
        Assert.DoesNotContain("The game started", message);
        Assert.Contains(run.Messages(LogSeverity.Error), m => m.StartsWith("The start-up failed: the scene \"NoSuchScene\""));
        // The services were started all the same; whatever follows cannot make it a started game any more.
        Assert.True(GameComponent.Instance.IsSceneLoadOver);
        // The run goes on past the failure until the services raise OnGameStart, to show that
        // Failed is final: a later event does not turn the stage into Started.
        run.RunUntil(r => r.Events.Contains("OnGameStart"));
        Assert.Equal(StartupStage.Failed, run.Startup.Stage);
    }

    [Fact]
    public void TheWatchReportsTheGameStartAndWhereAStartThatRunsOutOfTimeStands()
    {
        // The first run is disposed at the end of its block, before the second begins, because
        // disposing it resets the static game state that both use.
        using (var run = new StartupRun(m_Content, m_Content.WithScripts))
        {
            var watch = new StartupWatch(run.Host);
            Assert.True(watch.Run(30, playerPresent: false, out string message), message);
            Assert.StartsWith("The game started after ", message);
            Assert.True(watch.Frames > 0);
        }
        var never = new PublisherSettings { CallbackDelayMilliseconds = 0, LoginFailures = -1 };
        using (var run = new StartupRun(m_Content, m_Content.WithScripts, never))
        {
            run.RunUntil(_ => GameComponent.Instance is { SDKState: SDKStateEnum.LoginFailed });
            // After a failed login the start-up neither fails nor goes on, so only the time limit
            // can end this watch. It is kept at 0.05 s to make the test short, and the message
            // repeats the limit and names where the start stands.
            Assert.False(new StartupWatch(run.Host).Run(0.05, playerPresent: false, out string message));
            Assert.Contains("within 0.05 s): the login failed.", message);
        }
    }

    /// <summary>
    /// The script assembly is loaded by the game at run time, so its type is looked up by name and
    /// not referenced. Calls is a static property, hence the null target. This works only after the
    /// scripts were loaded; before that the lookup has no domain to search.
    /// </summary>
    private static List<string> EntryCalls() =>
        (List<string>)HotMgr.appDomain!.FindType("GameScriptFixture.HotScriptInit")!.GetProperty("Calls")!.GetValue(null)!;
}
