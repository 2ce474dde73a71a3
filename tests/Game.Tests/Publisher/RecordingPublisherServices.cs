using System.Collections.Concurrent;
using Engine.Publisher;

namespace Game.Tests.Publisher;

/// <summary>
/// The stand-in services with every call the game makes written down (in the order made, with the calling thread),
/// the tokens it hands to the login callback kept aside, and the registered callbacks reachable, so a test can
/// deliver a result from a thread of its own.
/// </summary>
public sealed class RecordingPublisherServices(PublisherServices inner) : IPublisherServices
{
    private readonly ConcurrentQueue<(string Call, int Thread)> m_Calls = new();
    private readonly ConcurrentQueue<string> m_Tokens = new();

    public PublisherServices Inner { get; } = inner;

    /// <summary>
    /// A new array at each read: later calls do not appear in one already taken, so a waiting
    /// condition must read the property again.
    /// </summary>
    public IReadOnlyList<string> Calls => m_Calls.Select(c => c.Call).ToArray();

    public IReadOnlyList<(string Call, int Thread)> CallsWithThreads => m_Calls.ToArray();

    public IReadOnlyList<string> Tokens => m_Tokens.ToArray();

    public Action<int, string>? RealNameFailure { get; private set; }

    public Action<bool>? RealNameSuccess { get; private set; }

    public Action<PlayTimeResult>? PlayTime { get; private set; }

    /// <summary>
    /// The game's own callback, null until it is registered. Invoking it from a test skips the
    /// wrapper that records tokens.
    /// </summary>
    public Action<PublisherUser, LoginMode>? LoginSuccess { get; private set; }

    public Action<int, string, LoginMode>? LoginFailure { get; private set; }

    /// <summary>
    /// Runs on the caller's thread, so the identifier stored is that of whoever made the call.
    /// </summary>
    private void Note(string call) => m_Calls.Enqueue((call, Environment.CurrentManagedThreadId));

    public void Initialise(Action<PublisherInitInfo> onSuccess)
    {
        Note("Initialise");
        Inner.Initialise(onSuccess);
    }

    public void SetRealNameFailureCallback(Action<int, string>? callback)
    {
        Note("SetRealNameFailureCallback");
        RealNameFailure = callback;
        Inner.SetRealNameFailureCallback(callback);
    }

    public void SetRealNameSuccessCallback(Action<bool>? callback)
    {
        Note("SetRealNameSuccessCallback");
        RealNameSuccess = callback;
        Inner.SetRealNameSuccessCallback(callback);
    }

    public void SetPlayTimeCallback(Action<PlayTimeResult>? callback)
    {
        Note("SetPlayTimeCallback");
        PlayTime = callback;
        Inner.SetPlayTimeCallback(callback);
    }

    public void SetLoginSuccessCallback(Action<PublisherUser, LoginMode>? callback)
    {
        Note("SetLoginSuccessCallback");
        LoginSuccess = callback;
        // A null is passed on as null, so that clearing the callback really clears it and no
        // wrapper stays behind to call it.
        Inner.SetLoginSuccessCallback(callback is null ? null : (user, mode) =>
        {
            // Queued before the game hears of the login, so a test that sees the login's effect
            // finds its token here.
            m_Tokens.Enqueue(user.Token);
            callback(user, mode);
        });
    }

    public void SetLoginFailureCallback(Action<int, string, LoginMode>? callback)
    {
        Note("SetLoginFailureCallback");
        LoginFailure = callback;
        Inner.SetLoginFailureCallback(callback);
    }

    public void Login()
    {
        Note("Login");
        Inner.Login();
    }

    public void StoreOpenId(string openId)
    {
        Note("StoreOpenId:" + openId);
        Inner.StoreOpenId(openId);
    }

    public void SetUsageLogUserId(string userId)
    {
        Note("SetUsageLogUserId:" + userId);
        Inner.SetUsageLogUserId(userId);
    }

    public void ReportLoginEvent(string method, bool success)
    {
        // A visitor's successful login reads "ReportLoginEvent:visitor,True".
        Note($"ReportLoginEvent:{method},{success}");
        Inner.ReportLoginEvent(method, success);
    }

    public void LoadRewardVideo(int kind, string slotId, string secondSlotId, string awardName, int awardNum, int flags, bool play,
        Action<RewardVideoResult>? onResult = null)
    {
        // An empty award name leaves two commas together, as in "reward_video_backup,,0,0,False".
        // The result callback is passed on but does not appear in the note.
        Note($"LoadRewardVideo:{kind},{slotId},{secondSlotId},{awardName},{awardNum},{flags},{play}");
        Inner.LoadRewardVideo(kind, slotId, secondSlotId, awardName, awardNum, flags, play, onResult);
    }

    /// <summary>
    /// Passed on without a note, so a test's list of calls does not show it.
    /// </summary>
    public void SetRewardVideoCallback(Action<RewardVideoResult>? callback) => Inner.SetRewardVideoCallback(callback);

    public void RunOnMainThread(Action callback)
    {
        // Notes the hand-over and the thread that asked for it, not the later run of the callback.
        Note("RunOnMainThread");
        Inner.RunOnMainThread(callback);
    }

    public void ShowToast(string text)
    {
        Note("ShowToast:" + text);
        Inner.ShowToast(text);
    }

    public void DebugLog(string text)
    {
        Note("DebugLog:" + text);
        Inner.DebugLog(text);
    }
}
