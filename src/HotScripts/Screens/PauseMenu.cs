using System.Numerics;
using Engine.Core;
using GameFramwork;

namespace HotScripts.Screens;

/// <summary>
/// The pause menu: while it is open the game's time stands still (the world's time scale and the battle clock
/// are held at 0, the pointer still works the menu) and it offers to go on, the settings, or to quit. Anything may
/// open or close it (<see cref="Instance"/>, <see cref="Open"/>, <see cref="Close"/>, <see cref="Toggle"/>): the
/// keyboard, the window losing focus. Opening it twice, or closing it while closed, changes nothing.
/// </summary>
public sealed class PauseMenu : ScreenView
{
    public const int Order = 60;

    private float m_TimeScaleBefore = 1f;
    private bool m_BattlePausedBefore;

    /// <summary>The game's pause menu, once the screens are made; null before and after.</summary>
    public static PauseMenu? Instance { get; private set; }

    /// <summary>Opens the settings panel from the menu; set by whoever made the screens.</summary>
    public SettingsPanel? Settings { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>Raised after the menu opened (true) or closed (false).</summary>
    public event Action<bool>? OpenChanged;

    protected override void Build()
    {
        Instance = this;
        Shade();
        var body = ModalPanel(new Vector2(460, 360), "Pause_Title");
        float y = -96;
        DefaultButton = UiKit.Button(body.Transform, "Resume", "Pause_Resume", UiKit.Top, UiKit.Top, new Vector2(0, y), new Vector2(320, 64),
            ScreenStyle.PrimaryButtonColor, Close);
        y -= 84;
        UiKit.Button(body.Transform, "Settings", "Pause_Settings", UiKit.Top, UiKit.Top, new Vector2(0, y), new Vector2(320, 64),
            ScreenStyle.SecondaryButtonColor, OpenSettings);
        y -= 84;
        UiKit.Button(body.Transform, "Quit", "Pause_Quit", UiKit.Top, UiKit.Top, new Vector2(0, y), new Vector2(320, 64),
            ScreenStyle.DangerButtonColor, Quit);
    }

    protected override void OnDestroyed()
    {
        if (IsOpen) Close();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows the menu and stops the game's time.</summary>
    public void Open()
    {
        if (IsOpen || IsDestroyed) return;
        IsOpen = true;
        m_TimeScaleBefore = World.Clock.TimeScale;
        m_BattlePausedBefore = BattleSceneBehaviour.PauseBattle;
        World.Clock.TimeScale = 0f;
        BattleSceneBehaviour.PauseBattle = true;
        Show();
        OpenChanged?.Invoke(true);
    }

    /// <summary>Hides the menu (and the settings opened from it) and lets the game's time run as before.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (Settings is { IsShown: true } settings) settings.Hide();
        World.Clock.TimeScale = m_TimeScaleBefore;
        BattleSceneBehaviour.PauseBattle = m_BattlePausedBefore;
        if (!IsDestroyed) Hide();
        OpenChanged?.Invoke(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    private void OpenSettings()
    {
        if (Settings is null) return;
        Hide();
        Settings.Open(() =>
        {
            if (IsOpen) Show();
        });
    }

    /// <summary>Saves and ends the game.</summary>
    private void Quit()
    {
        Save.SaveManager.Current?.SaveNow("quit from the pause menu");
        if (World.App is { } app) app.Quit();
        else World.RequestQuit();
    }
}
