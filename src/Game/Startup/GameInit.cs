using System.Diagnostics;
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Templates;
using EngineLog = Engine.Diagnostics.Log;
using Localization = Engine.UI.Localization;

namespace GameFramwork;

/// <summary>
/// The first of the game's own logic, placed in the first scene: shows the built-in start canvas, whose updater
/// brings the content up to date; then loads the localisation text from the updated content, has
/// <see cref="ILLoader"/> load the script assembly, loads <see cref="NextSceneName"/> and starts the publisher
/// services through <see cref="GameComponent"/>. <see cref="ResPreLoader"/> carries on from there.
/// <para>The object (with the start canvas under it) is kept across scene loads until the script assembly calls
/// <see cref="DestroyThis"/>. Main thread only: every step runs in a frame callback or a load's completion.</para>
/// </summary>
public class GameInit : Component
{
    /// <summary>The built-in template shown first.</summary>
    public const string StartCanvasName = "StartCanvas";

    /// <summary>The localisation text, loaded from the content once it is up to date.</summary>
    public const string LocalizationAddress = "Localization";

    /// <summary>What the updater's progress bar is at when the content is ready; the scene load goes on from it.</summary>
    internal const float ResUpdateDoneValue = 0.7f;

    /// <summary>The running instance, set when the component is created.</summary>
    public static GameInit? Ins;

    /// <summary>Language code given to the localisation table when the component is created.</summary>
    public string Language = "CN";

    /// <summary>The script loader whose <c>InitIL</c> is called and whose <c>OnInitOver</c> is awaited; set in the
    /// scene (when it is not, one on this object or else in the loaded scenes is used).</summary>
    public ILLoader? ILLoader;

    /// <summary>Address of the scene loaded once the scripts are initialised; empty: none, the services start at once.</summary>
    public string NextSceneName = "Battle";

    private ResUpdate? m_ResUpdate;
    private bool m_IsLoad;
    private float m_Value = ResUpdateDoneValue;

    // Held for the process and never released, so the text stays resident for the localisation table's reads.
    private ContentHandle<TextAsset>? m_Localization;
    private SceneObject? m_StartCanvas;
    private readonly Stopwatch m_SceneClock = new();
    private bool m_ScriptsAwaited;

    /// <summary>Destroys the start-up object and the start canvas under it; for the script assembly, once the
    /// canvas is no longer wanted.</summary>
    public void DestroyThis() => SceneObject.Destroy();

    protected override void OnCreate()
    {
        Ins = this;
        // Until the content is up to date the texts come from the application's own table.
        Localization.IsUpdate = true;
        Localization.Language = Language;
        SceneObject.KeepAcrossLoads();
    }

    private StartupProgress Progress => StartupProgress.Of(World);

    protected override void OnFirstFrame()
    {
        Progress.Enter(StartupStage.Updating);
        // Built-in: the content system's catalog is not up to date yet.
        var handle = World.Content.LoadBuiltIn<ObjectTemplate>(StartCanvasName);
        handle.Completed += done =>
        {
            if (done.Result is null)
                LogMgr.LogError($"GameInit: the start canvas \"{StartCanvasName}\" could not be loaded: {done.Error}");
            OnLoadResUpdateOver(done.Result);
        };
    }

    /// <summary>Shows the start canvas under this object and hooks into its updater and the script loader.</summary>
    private void OnLoadResUpdateOver(ObjectTemplate? template)
    {
        if (IsDestroyed) return;
        m_StartCanvas = template?.Instantiate(World, Transform);
        m_ResUpdate = m_StartCanvas?.GetComponentInChildren<ResUpdate>(includeInactive: true);

        ILLoader ??= GetComponent<ILLoader>() ?? World.FindFirst<ILLoader>();
        if (ILLoader is null) Progress.Fail("the first scene has no script loader (ILLoader); the scripts cannot be loaded");
        else
        {
            ILLoader.OnInitOver += OnILInitOver;
            m_ScriptsAwaited = true;
        }
        Prepare(m_ResUpdate);

        if (m_ResUpdate is not null)
        {
            m_ResUpdate.OnResUpdateOver += OnResUpdateOver;
            return;
        }
        // Without an updater the installed content is used as it is; the sequence goes on at once.
        LogMgr.LogError($"GameInit: the start canvas has no {nameof(ResUpdate)}; starting on the installed content");
        m_StartCanvas?.Destroy();
        m_StartCanvas = null;
        OnResUpdateOver();
    }

    /// <summary>
    /// Before the updater's first frame, where its procedure begins: the channel of the publisher component (whatever
    /// host runs the game) and the version check when the host named a service; and script debugging when asked for.
    /// </summary>
    private void Prepare(ResUpdate? updater)
    {
        var options = Progress.Options;
        if (updater is not null)
        {
            if (GameComponent.Instance is { } services) updater.Channel = services.Channel;
            if (options.ServerUrl is not null) updater.WaitForSetServerURL = true;
        }
        if (ILLoader is null || !options.DebugScripts) return;
        ILLoader.DebugScripts = true;
        ILLoader.DebuggerPort = options.DebugPort;
    }

    /// <summary>The content is ready: the localisation text first, then the scripts.</summary>
    private void OnResUpdateOver()
    {
        if (IsDestroyed || m_Localization is not null) return;
        if (m_ResUpdate is { Health: ContentHealth.Damaged } update)
        {
            // Nothing the game needs can be trusted to load: stop here rather than start on broken content.
            Progress.Fail("the installed content is damaged and could not be mended: " + update.ContentProblem);
            return;
        }
        Progress.Enter(StartupStage.LoadingScripts);
        m_Localization = World.Content.LoadAsset<TextAsset>(LocalizationAddress);
        // Whatever the outcome: the localisation table reports its own failure, and the scripts come next anyway.
        m_Localization.Completed += _ =>
        {
            if (IsDestroyed) return;
            ILLoader?.InitIL();
            Localization.IsUpdate = false;
        };
    }

    private void OnILInitOver()
    {
        if (IsDestroyed) return;
        if (string.IsNullOrEmpty(NextSceneName))
        {
            if (m_ResUpdate != null) m_ResUpdate.SceneObject.SetActive(false);
            SceneLoadOver();
            return;
        }
        Progress.Enter(StartupStage.OpeningScene);
        m_IsLoad = true;
        m_SceneClock.Restart();
        EngineLog.Info("加载场景 ：");
        // Single mode: this object (kept across loads) and the canvas under it stay; the content system activates
        // the scene as soon as it is loaded.
        var handle = World.Content.LoadSceneAsync(NextSceneName, SceneLoadMode.Single);
        handle.Completed += done =>
        {
            // Whatever the outcome the services start (even if the start canvas was taken down meanwhile); a game
            // without its main scene is not a started game, though.
            if (done.Status != ContentStatus.Succeeded)
                Progress.Fail($"the scene \"{NextSceneName}\" could not be loaded: {done.Error ?? "no reason given"}");
            m_IsLoad = false;
            EngineLog.Info("加载场景结束：" + m_SceneClock.Elapsed.TotalMilliseconds.ToString(CultureInfo.InvariantCulture));
            if (m_ResUpdate != null) m_ResUpdate.OutUpdate(1f);
            SceneLoadOver();
        };
    }

    protected override void OnFrame()
    {
        if (!m_IsLoad) return;
        // 0.1 every 3 s of loading, with no upper bound: the bar shows the load is alive, 1 comes at its end.
        m_Value += World.Clock.DeltaTime / 30f;
        if (m_ResUpdate != null) m_ResUpdate.OutUpdate(m_Value);
    }

    private void SceneLoadOver()
    {
        Progress.Enter(StartupStage.LoggingIn);
        var services = GameComponent.Instance;
        if (services is null) return;
        services.IsSceneLoadOver = true;
        services.InitSDK();
    }

    protected override void OnDestroyed()
    {
        m_IsLoad = false;
        if (m_ResUpdate is not null) m_ResUpdate.OnResUpdateOver -= OnResUpdateOver;
        if (m_ScriptsAwaited && ILLoader is not null) ILLoader.OnInitOver -= OnILInitOver;
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>Forgets the running instance; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset() => Ins = null;
}
