using Engine.UI;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// The title screen: the game's title and a greeting with the player's id, from the row
/// <see cref="TitleConfig.TitleSid"/> of the table "TitleConfig". Its template names this class on an
/// <see cref="ILBaseView"/>; once it is created the start canvas is no longer wanted and is removed.
/// </summary>
public sealed class TitleView : ILBaseView
{
    public const string TitlePath = "Title";
    public const string GreetingPath = "Greeting";

    /// <summary>The texts shown when the table has no title row (a damaged table): the screen still shows.</summary>
    private static readonly TitleConfig s_Fallback = new()
    {
        Title = "冒险之旅",
        Greeting = "欢迎你，{0}！",
        GuestGreeting = "欢迎你，旅行者！",
    };

    /// <summary>The player's id as the greeting shows it; null while no login has given one.</summary>
    public string? PlayerId { get; private set; }

    // Runs when the view's template is instantiated: the whole tree is there, the first frame is not yet drawn.
    private new void OnCreate()
    {
        PlayerId = CurrentPlayerId();
        // The table logs a missing row itself.
        var config = SampleHelper.Get<TitleConfig>(TitleConfig.TitleSid) ?? s_Fallback;
        SetText(TitlePath, config.Title);
        SetText(GreetingPath, config.GreetingFor(PlayerId));
        RemoveStartCanvas();
    }

    private void SetText(string path, string text)
    {
        var label = SceneObject.FindChild(path)?.GetComponent<UIText>();
        if (label is null)
        {
            LogMgr.LogError($"TitleView: the template has no text at \"{path}\"");
            return;
        }
        label.Text = text;
    }

    /// <summary>The open id the publisher's login kept in the party profile; null before a login.</summary>
    private static string? CurrentPlayerId() => string.IsNullOrEmpty(Player.UserID) ? null : Player.UserID;

    /// <summary>Takes down the start-up object and the start canvas under it; a game started without them (a test
    /// scene, a second start) has nothing to remove.</summary>
    private static void RemoveStartCanvas()
    {
        if (GameInit.Ins is { IsDestroyed: false } startUp) startUp.DestroyThis();
    }
}
