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
        StartRoutine(SampleFactory.InitJson(), nameof(SampleFactory.InitJson));
    }

    private void JsonInitOver() =>
        StartRoutine(ResLoader.InitGameobjPool(InitPoolLabels, PreLoadScenes), nameof(ResLoader.InitGameobjPool));

    private void ResLoadOver()
    {
        // Off the events before the broadcast: whatever the script assembly does on it cannot reach this again.
        RemoveHandlers();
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
