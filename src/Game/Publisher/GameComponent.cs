using Engine.Core;
using Engine.Diagnostics;
using Engine.Publisher;

namespace GameFramwork;

/// <summary>
/// The game's single point of contact with the publisher services: starts them once the main scene has loaded,
/// logs the player in, keeps the identifiers they hand back, preloads a rewarded video, answers real-name and
/// play-time results, and broadcasts <see cref="FramworkEventManager.OnSDKInitOver"/> after each successful login,
/// which lets the start-up load the tables. It also carries the distribution channel for the version request and
/// offers the script assembly rewarded videos.
/// <para>Threads: the services call back on threads of their own. The initialisation result and the end of a
/// successful login are handed to the main thread before they touch the game or the event bus; the login callback
/// keeps the identifiers and reports the login on its own thread; the real-name and play-time callbacks only log,
/// and a play-time quit is handed to the main thread. The login token is passed on by the services and never
/// written, shown or kept here.</para>
/// </summary>
public class GameComponent : MonoSingleton<GameComponent>
{
    /// <summary>What the rewarded-video request asks for: a full-screen rewarded video, with no special flags.</summary>
    private const int RewardVideoKind = 1;
    private const int RewardVideoFlags = 0;

    /// <summary>Base address of a game server, for the script assembly; the native layer does not read it.</summary>
    public string ServerURl = "http://127.0.0.1:5080";

    /// <summary>Debug switch of the services, for the script assembly; the native layer does not read it.</summary>
    public bool IsSDKDebug;

    /// <summary>Distribution channel, set in the scene; the start-up sends it with the version request.</summary>
    public string Channel = "official";

    /// <summary>Set by the start-up sequence just before <see cref="InitSDK"/>.</summary>
    public bool IsSceneLoadOver;

    /// <summary>The two ad slots rewarded videos are asked for, in the order the request carries them.</summary>
    public string RewardVideoSlotId = "reward_video_main";
    public string RewardVideoSecondSlotId = "reward_video_backup";

    private IPublisherServices? m_Services;
    private World? m_World;
    private EngineLog? m_Log;
    private int m_State = (int)SDKStateEnum.Idle;
    private int m_InitSuccessSeen;

    /// <summary>Where the start-up stands with the services; safe to read from any thread.</summary>
    public SDKStateEnum SDKState => (SDKStateEnum)Volatile.Read(ref m_State);

    /// <summary>The services this component talks to: the world's, fixed at the first use.</summary>
    private IPublisherServices Services => m_Services ??= PublisherServices.Of(World);

    /// <summary>At registration, before the object is kept across loads: a root object, and a screen that stays on.</summary>
    public override void Init()
    {
        base.Init();
        SceneObject.MoveToSceneRoot();
        if (World.App is { } app) app.KeepScreenAwake = true;
    }

    /// <summary>
    /// Starts the services and registers every callback. Main thread; the start-up sequence calls it once, and a
    /// further call is reported and ignored (it would log the player in a second time).
    /// </summary>
    public void InitSDK()
    {
        if (Interlocked.CompareExchange(ref m_State, (int)SDKStateEnum.Initialising, (int)SDKStateEnum.Idle) != (int)SDKStateEnum.Idle)
        {
            LogMgr.LogWarning("GameComponent.InitSDK: the publisher services have already been started; ignored.");
            return;
        }
        var services = Services;
        // The world and its log, which the services' own threads cannot reach through World.Current.
        m_World = World;
        m_Log = World.Log;

        services.Initialise(InitSuccess);
        services.SetRealNameFailureCallback(OnRealNameFail);
        services.SetRealNameSuccessCallback(OnRealNameSuccess);
        services.SetPlayTimeCallback(OnTriggerAntiAddiction);
        services.SetLoginSuccessCallback(OnLoginSuccess);
        services.SetLoginFailureCallback(OnLoginFail);
    }

    /// <summary>
    /// The services' start-up result, on any thread; the rest runs on the main thread in a later frame. Only the
    /// first result counts: the services report it once, and a repeat would start a second login.
    /// </summary>
    public void InitSuccess(PublisherInitInfo info)
    {
        if (info is null)
        {
            WriteLog(LogSeverity.Error, "GameComponent: the publisher services reported their start-up without identifiers; ignored.");
            return;
        }
        if (Interlocked.Exchange(ref m_InitSuccessSeen, 1) == 1)
        {
            WriteLog(LogSeverity.Warning, "GameComponent: the publisher services reported their start-up again; ignored.");
            return;
        }
        var services = Services;
        services.RunOnMainThread(() =>
        {
            if (!IsAlive(this)) return;
            Player.DeviceID = info.DeviceId;
            services.DebugLog("deviceID = " + info.DeviceId + "--installID =  " + info.InstallId + "--ssID = " + info.SsId
                + "--userUniqueID=" + info.UserUniqueId);
            Interlocked.CompareExchange(ref m_State, (int)SDKStateEnum.LoggingIn, (int)SDKStateEnum.Initialising);
            services.Login();
            LoadRewardVideoAd("", 0, false);
            services.ShowToast("InitSuccess");
        });
    }

    /// <summary>
    /// Asks for a rewarded video for the reward <paramref name="awardName"/> × <paramref name="awardNum"/>; with
    /// <paramref name="IsPlay"/> it plays as soon as it has loaded. The services show it and decide the reward.
    /// </summary>
    public void LoadRewardVideoAd(string awardName, int awardNum, bool IsPlay) => LoadRewardVideoAd(awardName, awardNum, IsPlay, null);

    /// <summary>
    /// As the three-argument form; <paramref name="onResult"/> then hears on the main thread how the request ended
    /// (loaded, unavailable, watched to the reward or not).
    /// </summary>
    public void LoadRewardVideoAd(string awardName, int awardNum, bool IsPlay, Action<RewardVideoResult>? onResult)
    {
        Action<RewardVideoResult>? answer = null;
        if (onResult is not null)
        {
            var world = World;
            answer = result =>
            {
                if (world.MainThread.IsMainThread) onResult(result);
                else world.MainThread.Enqueue(() => onResult(result));
            };
        }
        Services.LoadRewardVideo(RewardVideoKind, RewardVideoSlotId, RewardVideoSecondSlotId, awardName ?? "", awardNum,
            RewardVideoFlags, IsPlay, answer);
    }

    /// <summary>Broadcasts <see cref="FramworkEventManager.OnSDKInitOver"/>. Main thread.</summary>
    public void InitSDKOver()
    {
        Volatile.Write(ref m_State, (int)SDKStateEnum.Ready);
        FramworkEventManager.OnSDKInitOver.BroadCastEvent();
    }

    /// <summary>Forgets the callbacks, so that services outliving this component no longer call into it.</summary>
    protected override void OnDestroyed()
    {
        if (m_Services is not { } services || SDKState == SDKStateEnum.Idle) return;
        services.SetRealNameFailureCallback(null);
        services.SetRealNameSuccessCallback(null);
        services.SetPlayTimeCallback(null);
        services.SetLoginSuccessCallback(null);
        services.SetLoginFailureCallback(null);
    }

    // ---- callbacks of the services, on their threads -----------------------------------------------------

    private void OnRealNameFail(int code, string message) =>
        WriteLog(LogSeverity.Warning, "RealNameVerified OnFail:" + code + ",errMsg:" + message);

    private void OnRealNameSuccess(bool isAdult) =>
        WriteLog(LogSeverity.Normal, "RealNameVerified onSuc isAdult:" + isAdult);

    private void OnTriggerAntiAddiction(PlayTimeResult result)
    {
        Services.DebugLog(string.Format("TriggerAntiAddiction 是否已经自动弹窗：{0}", result.AutoPopup)
            + string.Format("-- CanPlayTime : {0}", result.CanPlayTime));
        if (!result.AutoPopup) return;
        // The services have shown their own notice; the game ends. Quitting belongs to the world's thread.
        var world = m_World ?? World;
        world.MainThread.Enqueue(() =>
        {
            if (world.App is { } app) app.Quit();
            else world.RequestQuit();
        });
    }

    private void OnLoginSuccess(PublisherUser user, LoginMode mode)
    {
        if (user is null || string.IsNullOrEmpty(user.OpenId))
        {
            // Without an open identifier there is no player to keep data for; treated as a login that failed.
            WriteLog(LogSeverity.Error, "GameComponent: the publisher services reported a login without an open identifier (" + mode + "); ignored.");
            SetLoginFailed();
            return;
        }
        var services = Services;
        string text = "登录成功---openID:" + user.OpenId;
        services.DebugLog(text);
        services.ShowToast(text);

        services.StoreOpenId(user.OpenId);
        Player.UserID = user.OpenId;
        services.SetUsageLogUserId(Player.UserID);
        services.ReportLoginEvent("visitor", true);

        services.RunOnMainThread(() =>
        {
            if (IsAlive(this)) InitSDKOver();
        });
    }

    private void OnLoginFail(int code, string message, LoginMode mode)
    {
        string text = "登录失败---code:" + code + "---msg:" + message + "loginMode:" + mode;
        var services = Services;
        services.DebugLog(text);
        services.ShowToast(text);
        SetLoginFailed();
    }

    /// <summary>A failed login leaves a ready game ready (an account switch that failed keeps the player playing).</summary>
    private void SetLoginFailed()
    {
        int state;
        do
        {
            state = Volatile.Read(ref m_State);
            if (state == (int)SDKStateEnum.Ready) return;
        } while (Interlocked.CompareExchange(ref m_State, (int)SDKStateEnum.LoginFailed, state) != state);
    }

    /// <summary>The engine log of this component's world, from any thread.</summary>
    private void WriteLog(LogSeverity severity, string message) => (m_Log ?? Engine.Diagnostics.Log.Current).Write(severity, message);
}
