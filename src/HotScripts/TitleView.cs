using Engine.Input;
using Engine.UI;
using GameFramwork;
using HotScripts.Save;
using HotScripts.Screens;

namespace HotScripts;

/// <summary>
/// The title screen: the game's title and a greeting with the player's id, from the row
/// <see cref="TitleConfig.TitleSid"/> of the table "TitleConfig" in the player's language, and the choice to
/// continue the saved game or start a new one (<see cref="TitleMenu"/>). A click anywhere or Return continues; an
/// unattended run (<see cref="GameSetting.Unattended"/>) goes on by itself. Its template names this class on an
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

    private TitleConfig m_Config = s_Fallback;
    private bool m_HasSave;
    private LocalizationTable? m_Table;

    /// <summary>Raised once the player has chosen: true for a new game, false to continue the saved one.</summary>
    public static event Action<bool>? Passed;

    /// <summary>The player's id as the greeting shows it; null while no login has given one.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>The choices on the screen, once it is created.</summary>
    public TitleMenu? Menu { get; private set; }

    // Runs when the view's template is instantiated: the whole tree is there, the first frame is not yet drawn.
    private new void OnCreate()
    {
        PlayerId = CurrentPlayerId();
        var save = SaveManager.Current;
        var record = save?.Record;
        int? savedLevel = record is not null && (record.Level > 1 || record.BestLevel > 0) ? record.Level : null;
        m_HasSave = savedLevel is not null;
        // The table logs a missing row itself.
        m_Config = SampleHelper.Get<TitleConfig>(TitleConfig.TitleSid) ?? s_Fallback;
        ShowTexts();
        m_Table = LocalizationTable.Of(SceneObject.World);
        m_Table.Changed += ShowTexts;
        // The damaged save's message is shown here, once.
        bool damagedSave = save?.Store?.TakeNotice() is not null;
        string? damaged = damagedSave ? Path.GetFileName(save!.Store!.DamagedCopy ?? save.Store.FilePath) : null;
        Menu = TitleMenu.Build(SceneObject.Transform, savedLevel, damaged);
        Menu.Chosen += OnChosen;
        Menu.SettingsAsked += () => ScreenFlow.Current?.Settings?.Open();
        RemoveStartCanvas();
    }

    private new void OnFrame()
    {
        if (Menu is null) return;
        if (GameSetting.Unattended) Menu.ChooseDefault();
        else if (SceneObject.World.Input.KeyDown(Key.Enter) && ScreenFlow.Current?.Settings is not { IsShownOrJustHidden: true }) Menu.ChooseDefault();
    }

    private new void OnDestroyed()
    {
        if (m_Table is not null) m_Table.Changed -= ShowTexts;
        m_Table = null;
    }

    private void OnChosen(bool newGame)
    {
        SceneObject.SetActive(false);
        Passed?.Invoke(newGame);
    }

    private void ShowTexts()
    {
        SetText(TitlePath, m_Config.TitleText());
        SetText(GreetingPath, m_Config.GreetingFor(PlayerId, newPlayer: !m_HasSave));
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
