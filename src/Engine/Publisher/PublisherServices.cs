using System.Security.Cryptography;
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Publisher;

/// <summary>
/// The publisher services the desktop game runs with: a stand-in that speaks the operations of
/// <see cref="IPublisherServices"/> for real, behaving as <see cref="Settings"/> says. A world's services come from
/// <see cref="Of"/> (this stand-in, with the settings of its persistent directory, unless <see cref="Use"/> put
/// others in place).
/// <para>Start-up and login answer on pool threads after <see cref="PublisherSettings.CallbackDelayMilliseconds"/>,
/// as a real service's network round trip would. The login is a visitor login: the open identifier is made once
/// and kept in the preferences, the token is fresh and random for every login, and neither this class nor its log
/// lines ever hold the token beyond handing it to the login callback. Real-name results follow each successful
/// login on the same thread; the play-time limit comes on a timer thread. Toasts and videos are drawn by a
/// <see cref="PublisherOverlay"/>; their calls may come from any thread and are moved to the main thread.</para>
/// </summary>
public sealed partial class PublisherServices : IPublisherServices
{
    internal const string DeviceIdKey = "Publisher.DeviceId";
    internal const string InstallIdKey = "Publisher.InstallId";
    internal const string VisitorOpenIdKey = "Publisher.VisitorOpenId";
    internal const string StoredOpenIdKey = "Publisher.OpenId";


    private readonly World m_World;
    private readonly object m_Lock = new();
    private readonly Dictionary<string, string> m_IdsWithoutPreferences = new();
    private readonly List<string> m_UsageEvents = new();
    private volatile Action<int, string>? m_RealNameFailure;
    private volatile Action<bool>? m_RealNameSuccess;
    private volatile Action<PlayTimeResult>? m_PlayTime;
    private volatile Action<PublisherUser, LoginMode>? m_LoginSuccess;
    private volatile Action<int, string, LoginMode>? m_LoginFailure;
    private volatile bool m_Initialised;
    private int m_LoginAttempts;
    private int m_PlayTimeScheduled;
    private string m_UsageUserId = "";

    public PublisherServices(World world, PublisherSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_World = world;
        Settings = settings ?? (world.App is { } app ? PublisherSettings.Load(app.PersistentDirectory, world.Log) : new PublisherSettings());
        world.JoinFrame(FrameSlot.Input, PollDebugKeys);
    }

    /// <summary>The publisher services of <paramref name="world"/>; the stand-in, made on first use, unless replaced.</summary>
    public static IPublisherServices Of(World world) => world.Services.GetOrAdd<IPublisherServices>(static w => new PublisherServices(w));

    /// <summary>Puts other services (the real ones, a test's) in place for <paramref name="world"/>.</summary>
    public static void Use(World world, IPublisherServices services) => world.Services.Set(services);

    public PublisherSettings Settings { get; }

    /// <summary>True once start-up has reported success.</summary>
    public bool IsInitialised => m_Initialised;

    /// <summary>The open identifier kept with <see cref="StoreOpenId"/>; empty before any.</summary>
    public string StoredOpenId => ReadId(StoredOpenIdKey);

    /// <summary>The user identifier usage logs carry; empty until set.</summary>
    public string UsageLogUserId
    {
        get
        {
            lock (m_Lock) return m_UsageUserId;
        }
    }

    /// <summary>The usage events reported so far, as written to the debug log.</summary>
    public IReadOnlyList<string> UsageEvents
    {
        get
        {
            lock (m_Lock) return m_UsageEvents.ToArray();
        }
    }

    // ---- start-up and login ------------------------------------------------------------------------------

    public void Initialise(Action<PublisherInitInfo> onSuccess)
    {
        if (onSuccess is null)
        {
            m_World.Log.Error("Publisher services: start-up was asked for without a success callback; ignored.");
            return;
        }
        DebugLog("starting");
        OnWorker("start-up", () =>
        {
            if (!Settings.InitSucceeds)
            {
                DebugLog("start-up did not complete (configured to fail); no success is reported");
                return;
            }
            var info = new PublisherInitInfo(
                GetOrCreateId(DeviceIdKey, "dev-"), GetOrCreateId(InstallIdKey, "ins-"), NewHex(8), ReadId(StoredOpenIdKey));
            m_Initialised = true;
            onSuccess(info);
        });
    }

    public void SetRealNameFailureCallback(Action<int, string>? callback) => m_RealNameFailure = callback;

    public void SetRealNameSuccessCallback(Action<bool>? callback) => m_RealNameSuccess = callback;

    public void SetPlayTimeCallback(Action<PlayTimeResult>? callback) => m_PlayTime = callback;

    public void SetLoginSuccessCallback(Action<PublisherUser, LoginMode>? callback) => m_LoginSuccess = callback;

    public void SetLoginFailureCallback(Action<int, string, LoginMode>? callback) => m_LoginFailure = callback;

    public void Login()
    {
        OnWorker("login", () =>
        {
            if (!m_Initialised)
            {
                ReportLoginFailure(-1, "the publisher services have not started");
                return;
            }
            int attempt = Interlocked.Increment(ref m_LoginAttempts);
            int failures = Settings.LoginFailures;
            if (failures < 0 || attempt <= failures)
            {
                ReportLoginFailure(Settings.LoginFailureCode, Settings.LoginFailureMessage);
                return;
            }
            var user = new PublisherUser(GetOrCreateId(VisitorOpenIdKey, "visitor-"), NewToken());
            DebugLog($"visitor login succeeded: {user.OpenId}");
            var success = m_LoginSuccess;
            if (success is null) DebugLog("no login success callback is registered");
            else success(user, LoginMode.NormalLogin);
            AfterLogin();
        });
    }

    private void ReportLoginFailure(int code, string message)
    {
        DebugLog($"login failed: {code} {message}");
        var failure = m_LoginFailure;
        if (failure is null) DebugLog("no login failure callback is registered");
        else failure(code, message, LoginMode.NormalLogin);
    }

    /// <summary>On the login's thread: the real-name result, and the play-time timer once per run.</summary>
    private void AfterLogin()
    {
        ReportRealName(Settings.RealName);
        if (Settings.PlayTimeLimitAfterSeconds is not { } after || Interlocked.Exchange(ref m_PlayTimeScheduled, 1) == 1) return;
        var delay = TimeSpan.FromSeconds(double.IsFinite(after) ? Math.Clamp(after, 0, 86_400) : 0);
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            BeginAnswer();
            try
            {
                Guard("play-time limit", ReportPlayTime);
            }
            finally
            {
                EndAnswer();
            }
        });
    }

    private void ReportRealName(RealNameOutcome outcome)
    {
        switch (outcome)
        {
            case RealNameOutcome.Adult or RealNameOutcome.Minor:
                DebugLog($"real-name verified: {(outcome == RealNameOutcome.Adult ? "adult" : "minor")}");
                m_RealNameSuccess?.Invoke(outcome == RealNameOutcome.Adult);
                break;
            case RealNameOutcome.Failed:
                DebugLog($"real-name verification failed: {Settings.RealNameFailureCode}");
                m_RealNameFailure?.Invoke(Settings.RealNameFailureCode, Settings.RealNameFailureMessage);
                break;
        }
    }

    private void ReportPlayTime()
    {
        var result = new PlayTimeResult(Settings.PlayTimeAutoPopup, Settings.PlayTimeRemaining);
        DebugLog($"play-time limit reached: {result}");
        // With AutoPopup the services have shown their own notice, as the real ones do.
        if (result.AutoPopup) ShowToast("今日游戏时间已用完");
        m_PlayTime?.Invoke(result);
    }

    // ---- identifiers and usage ---------------------------------------------------------------------------

    public void StoreOpenId(string openId)
    {
        var preferences = m_World.App?.Preferences;
        lock (m_Lock)
        {
            if (preferences is null)
            {
                m_IdsWithoutPreferences[StoredOpenIdKey] = openId ?? "";
                return;
            }
            preferences.SetString(StoredOpenIdKey, openId);
            preferences.Save();
        }
    }

    public void SetUsageLogUserId(string userId)
    {
        lock (m_Lock) m_UsageUserId = userId ?? "";
    }

    public void ReportLoginEvent(string method, bool success)
    {
        string line;
        lock (m_Lock)
        {
            line = $"login method={method} success={success} user={m_UsageUserId}";
            m_UsageEvents.Add(line);
        }
        DebugLog("usage event: " + line);
    }

    /// <summary>
    /// The identifier kept under <paramref name="key"/>, made and saved on first use. Without preferences (a world
    /// no host made) it lasts as long as these services.
    /// </summary>
    private string GetOrCreateId(string key, string prefix)
    {
        var preferences = m_World.App?.Preferences;
        lock (m_Lock)
        {
            string id = preferences?.GetString(key) ?? m_IdsWithoutPreferences.GetValueOrDefault(key, "");
            if (id.Length > 0)
            {
                if (key == VisitorOpenIdKey) KeepVisitorId(id);
                return id;
            }
            if (preferences is null)
            {
                m_IdsWithoutPreferences[key] = prefix + NewHex(12);
                return m_IdsWithoutPreferences[key];
            }
            // Preferences lost to damage would otherwise make the player a stranger to the services.
            id = key == VisitorOpenIdKey ? KeptVisitorId() ?? "" : "";
            if (id.Length > 0) m_World.Log.Warning("Publisher: the visitor identifier was missing from the preferences; restored");
            else id = prefix + NewHex(12);
            preferences.SetString(key, id);
            preferences.Save();
            if (key == VisitorOpenIdKey) KeepVisitorId(id);
            return id;
        }
    }

    /// <summary>A copy of the visitor identifier beside the preferences, in a file of its own.</summary>
    private string? VisitorIdPath => m_World.App is { } app ? Path.Combine(app.PersistentDirectory, VisitorIdFileName) : null;

    internal const string VisitorIdFileName = "publisher-visitor.id";

    private string? KeptVisitorId()
    {
        try
        {
            string? path = VisitorIdPath;
            if (path is null || !File.Exists(path)) return null;
            string id = File.ReadAllText(path).Trim();
            // Only an identifier of the form this class makes: "visitor-" and 24 lower-case hex digits.
            return id.Length == 32 && id.StartsWith("visitor-", StringComparison.Ordinal) &&
                   id.AsSpan(8).IndexOfAnyExcept("0123456789abcdef") < 0 ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void KeepVisitorId(string id)
    {
        string? path = VisitorIdPath;
        if (path is null) return;
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() == id) return;
            FileStore.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_World.Log.Warning($"Publisher: the visitor identifier could not be kept in '{path}': {e.Message}");
        }
    }

    private string ReadId(string key)
    {
        var preferences = m_World.App?.Preferences;
        lock (m_Lock) return preferences?.GetString(key) ?? m_IdsWithoutPreferences.GetValueOrDefault(key, "");
    }

    private static string NewHex(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>32 random bytes, URL-safe Base64 without padding.</summary>
    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    // ---- threads, toasts, debug log ----------------------------------------------------------------------

    public void RunOnMainThread(Action callback)
    {
        if (callback is null) return;
        m_World.MainThread.Enqueue(callback);
    }

    public void ShowToast(string text)
    {
        text ??= "";
        DebugLog("toast: " + text);
        float seconds = (float)Settings.ToastSeconds;
        OnMainThread(() => Overlay.AddToast(text, seconds));
    }

    public void DebugLog(string text) => m_World.Log.Info("[publisher] " + text);

    /// <summary>What the services draw; made on first use. Main thread only.</summary>
    public PublisherOverlay Overlay
    {
        get
        {
            if (!EngineObject.IsAlive(m_Overlay)) m_Overlay = PublisherOverlay.Create(m_World);
            return m_Overlay;
        }
    }

    private PublisherOverlay? m_Overlay;

    /// <summary>Now when called on the main thread, else in the continuation phase of the next frame.</summary>
    private void OnMainThread(Action action)
    {
        if (m_World.MainThread.IsMainThread) action();
        else m_World.MainThread.Enqueue(action);
    }

    /// <summary>Runs <paramref name="work"/> on a pool thread after the configured delay; what it throws is logged.
    /// It counts as an answer in progress from the call on.</summary>
    private void OnWorker(string what, Action work)
    {
        int delay = Math.Max(0, Settings.CallbackDelayMilliseconds);
        BeginAnswer();
        Timing.Determinism.Of(m_World).Run(async () =>
        {
            try
            {
                if (delay > 0) await Task.Delay(delay).ConfigureAwait(false);
                Guard(what, work);
            }
            finally
            {
                EndAnswer();
            }
        });
    }

    // ---- answers in progress -------------------------------------------------------------------------------

    private readonly object m_AnswersLock = new();
    private int m_Answers;

    /// <summary>
    /// Whether an answer to a call is under way on a pool thread (start-up, login, a rewarded video's load, a
    /// debug key's result; the play-time limit from the moment it is due). What an answer hands to the main thread
    /// runs in a later frame, after the answer itself has ended.
    /// </summary>
    public bool IsAnswering
    {
        get
        {
            lock (m_AnswersLock) return m_Answers > 0;
        }
    }

    /// <summary>Blocks until no answer is under way, or <paramref name="limit"/> has passed (false then).</summary>
    public bool WaitUntilAnswered(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        lock (m_AnswersLock)
        {
            while (m_Answers > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(m_AnswersLock, left)) return m_Answers == 0;
            }
            return true;
        }
    }

    private void BeginAnswer()
    {
        lock (m_AnswersLock) m_Answers++;
    }

    private void EndAnswer()
    {
        lock (m_AnswersLock)
        {
            if (--m_Answers == 0) Monitor.PulseAll(m_AnswersLock);
        }
    }

    private void Guard(string what, Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            m_World.Log.Error($"Publisher services: a {what} callback failed.");
            m_World.Log.Exception(e);
        }
    }

    private void PollDebugKeys()
    {
        if (!Settings.DebugKeys) return;
        var input = m_World.Input;
        if (input.KeyDown(Key.F7))
        {
            var outcome = Settings.RealName == RealNameOutcome.None ? RealNameOutcome.Adult : Settings.RealName;
            OnWorker("real-name", () => ReportRealName(outcome));
        }
        if (input.KeyDown(Key.F8)) OnWorker("play-time limit", ReportPlayTime);
        if (input.KeyDown(Key.Escape) && EngineObject.IsAlive(m_Overlay) && m_Overlay.IsVideoShowing) m_Overlay.CloseVideo();
    }
}
