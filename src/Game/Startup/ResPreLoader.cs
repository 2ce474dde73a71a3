using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Carries the start-up on once the publisher services are ready: the configuration tables (which create the
/// managers), then the object pools, then <see cref="FramworkEventManager.OnGameStart"/>, after which it destroys
/// itself. Part of the first scene's content; kept across scene loads until then. Both steps are routines owned by
/// this component, so they end with it. Main thread only.
/// </summary>
public class ResPreLoader : Component
{
    /// <summary>Content labels whose templates are loaded into the object pools.</summary>
    public string[] InitPoolLabels = Array.Empty<string>();

    /// <summary>Scene addresses the pool filling loads (and unloads again) to bring their content in.</summary>
    public string[] PreLoadScenes = Array.Empty<string>();

    private bool m_TablesStarted;

    protected override void OnCreate()
    {
        m_Progress = StartupProgress.Of(World);
        SceneObject.MoveToSceneRoot();
        FramworkEventManager.OnSDKInitOver.AddEventHandler(OnSDKInitOver);
        FramworkEventManager.InitJsonOver.AddEventHandler(JsonInitOver);
        FramworkEventManager.InitResPoolOver.AddEventHandler(ResLoadOver);
        SceneObject.KeepAcrossLoads();
    }

    private void OnSDKInitOver()
    {
        // A second successful login (the services keep their callbacks) must not load the tables a second time
        // while the first loading runs.
        if (m_TablesStarted) return;
        m_TablesStarted = true;
        Progress.Enter(StartupStage.LoadingTables);
        // The loading ends without its event when the tables cannot be had: then the game cannot start.
        StartRoutine(SampleFactory.InitJson(), nameof(SampleFactory.InitJson)).Ended += _ =>
        {
            if (!SampleFactory.IsInitOver) Progress.Fail("the configuration tables could not be loaded; see the log");
        };
    }

    private void JsonInitOver()
    {
        Progress.Enter(StartupStage.FillingPools);
        StartRoutine(ResLoader.InitGameobjPool(InitPoolLabels, PreLoadScenes), nameof(ResLoader.InitGameobjPool)).Ended += _ =>
        {
            if (!ResLoader.InitPoolOver) Progress.Fail("the object pools were not filled; see the log");
        };
    }

    // Kept from the creation: a routine's end is also told after this component is destroyed.
    private StartupProgress Progress => m_Progress ??= StartupProgress.Of(World);

    private StartupProgress? m_Progress;

    private void ResLoadOver()
    {
        // Off the events before the broadcast: whatever the script assembly does on it cannot reach this again.
        RemoveHandlers();
        // Before the broadcast: what the script assembly does on it already sees a started game.
        Progress.Enter(StartupStage.Started);
        try
        {
            FramworkEventManager.OnGameStart.BroadCastEvent();
        }
        finally
        {
            // A listener that throws is logged by the routine's frame; the start-up is over all the same.
            SceneObject.Destroy();
        }
    }

    protected override void OnDestroyed() => RemoveHandlers();

    private void RemoveHandlers()
    {
        FramworkEventManager.OnSDKInitOver.RemoveEventHandler(OnSDKInitOver);
        FramworkEventManager.InitJsonOver.RemoveEventHandler(JsonInitOver);
        FramworkEventManager.InitResPoolOver.RemoveEventHandler(ResLoadOver);
    }
}
