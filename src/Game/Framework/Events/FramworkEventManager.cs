using Engine.Gestures;

namespace GameFramwork;

/// <summary>
/// The framework's own events: start-up milestones, view changes and gestures raised by the script layer, and
/// short warnings for the player. Every event exists from the first use of the class for the whole process;
/// <see cref="Reset"/> empties their handler lists, it does not replace them.
/// </summary>
public static class FramworkEventManager
{
    public static readonly FEvent<bool> OnGuildCreated = new();

    /// <summary>Object pools are filled (end of the pool loader's fill).</summary>
    public static readonly FEvent InitResPoolOver = new();

    /// <summary>Configuration tables are loaded and the managers initialised.</summary>
    public static readonly FEvent InitJsonOver = new();

    /// <summary>Start-up is complete; the script layer drives the game from here.</summary>
    public static readonly FEvent OnGameStart = new();

    /// <summary>A view was shown; the argument is the view's class.</summary>
    public static readonly FEvent<Type> UIShow = new();

    public static readonly FEvent<Type> UIHide = new();

    public static readonly FEvent<Type> UIClose = new();

    /// <summary>Any recognised gesture (tap, drag, pinch, pan).</summary>
    public static readonly FEvent<Gesture> OnGestureEvent = new();

    /// <summary>A tap.</summary>
    public static readonly FEvent<TapGesture> PlayerTap = new();

    public static readonly FEvent LanguageChange = new();

    /// <summary>Publisher services are ready (after a successful login).</summary>
    public static readonly FEvent OnSDKInitOver = new();

    /// <summary>A short warning to show to the player, such as "请先完成当前事件吧".</summary>
    public static readonly FEvent<string> ToastWarning = new();

    /// <summary>Empties every handler list; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset()
    {
        OnGuildCreated.RemoveAllHandlers();
        InitResPoolOver.RemoveAllHandlers();
        InitJsonOver.RemoveAllHandlers();
        OnGameStart.RemoveAllHandlers();
        UIShow.RemoveAllHandlers();
        UIHide.RemoveAllHandlers();
        UIClose.RemoveAllHandlers();
        OnGestureEvent.RemoveAllHandlers();
        PlayerTap.RemoveAllHandlers();
        LanguageChange.RemoveAllHandlers();
        OnSDKInitOver.RemoveAllHandlers();
        ToastWarning.RemoveAllHandlers();
    }
}
