namespace Engine.Publisher;

/// <summary>
/// The publisher's game services as the game uses them: start-up, login, real-name verification, play-time limits
/// for minors, usage reporting, rewarded videos, and a few helpers (main-thread hand-over, toasts, a debug log).
/// <para>Callbacks may arrive on threads of the services' own: the start-up result, both login callbacks, the
/// real-name and play-time callbacks. The caller moves what touches game state to the main thread, with
/// <see cref="RunOnMainThread"/> or its own queue. Rewarded-video results arrive on the main thread. Every member may
/// be called from any thread.</para>
/// <para>The global callbacks are kept until replaced; a null callback unregisters one.</para>
/// </summary>
public interface IPublisherServices
{
    /// <summary>Starts the services; <paramref name="onSuccess"/> is called once with the identifiers when they are up.</summary>
    void Initialise(Action<PublisherInitInfo> onSuccess);

    /// <summary>Called with a code and a message when real-name verification fails.</summary>
    void SetRealNameFailureCallback(Action<int, string>? callback);

    /// <summary>Called with whether the player is an adult when real-name verification succeeds.</summary>
    void SetRealNameSuccessCallback(Action<bool>? callback);

    /// <summary>Called when the play-time limit for minors is reached.</summary>
    void SetPlayTimeCallback(Action<PlayTimeResult>? callback);

    /// <summary>Called after every successful login.</summary>
    void SetLoginSuccessCallback(Action<PublisherUser, LoginMode>? callback);

    /// <summary>Called with a code, a message and the login mode after every failed login.</summary>
    void SetLoginFailureCallback(Action<int, string, LoginMode>? callback);

    /// <summary>Starts a normal login; one of the two login callbacks follows.</summary>
    void Login();

    /// <summary>Keeps the player's open identifier in the services' own small store.</summary>
    void StoreOpenId(string openId);

    /// <summary>The user identifier later usage logs carry.</summary>
    void SetUsageLogUserId(string userId);

    /// <summary>Reports a login to the publisher's usage counting: the login method and whether it succeeded.</summary>
    void ReportLoginEvent(string method, bool success);

    /// <summary>
    /// Loads a rewarded video for the reward <paramref name="awardName"/> × <paramref name="awardNum"/> and, with
    /// <paramref name="play"/>, plays it as soon as it has loaded. The services show it and decide whether the reward
    /// is earned; <paramref name="onResult"/> and then the global rewarded-video callback hear how it ended.
    /// </summary>
    void LoadRewardVideo(int kind, string slotId, string secondSlotId, string awardName, int awardNum, int flags, bool play,
        Action<RewardVideoResult>? onResult = null);

    /// <summary>Called on the main thread with the end of every rewarded-video request.</summary>
    void SetRewardVideoCallback(Action<RewardVideoResult>? callback);

    /// <summary>Runs <paramref name="callback"/> on the main thread in a later frame.</summary>
    void RunOnMainThread(Action callback);

    /// <summary>Shows a short message on the screen for a few seconds.</summary>
    void ShowToast(string text);

    /// <summary>Writes to the services' debug log.</summary>
    void DebugLog(string text);
}
