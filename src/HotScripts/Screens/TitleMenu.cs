using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace HotScripts.Screens;

/// <summary>
/// The title screen's choices, laid over its backdrop: continue the saved game (with the level it stands at) or
/// start a new one, the settings, a hint that a click anywhere or Return goes on, and the message of a damaged save.
/// A click anywhere that is not on a button continues (or starts the first game).
/// </summary>
public sealed class TitleMenu
{
    private TitleMenu(Button? continueButton, Button newGame, Button settings, LocalizedText notice, ClickArea anywhere)
    {
        Continue = continueButton;
        NewGame = newGame;
        Settings = settings;
        Notice = notice;
        Anywhere = anywhere;
    }

    public Button? Continue { get; }

    public Button NewGame { get; }

    public Button Settings { get; }

    public LocalizedText Notice { get; }

    public ClickArea Anywhere { get; }

    /// <summary>Raised once with true for a new game, false to continue.</summary>
    public event Action<bool>? Chosen;

    /// <summary>Raised by the settings button.</summary>
    public event Action? SettingsAsked;

    private bool m_Chosen;

    /// <summary>Builds the menu under <paramref name="root"/> (a canvas), behind nothing and over its backdrop;
    /// <paramref name="savedLevel"/> is the level a saved game resumes at, null without a save;
    /// <paramref name="damagedCopy"/> the name the damaged save was kept under, null when the save was sound.</summary>
    public static TitleMenu Build(Transform root, int? savedLevel, string? damagedCopy)
    {
        // First among the new children, so every button lies over it.
        var catcher = UiKit.Fill(root, "Anywhere");
        UiKit.Image(catcher, Color.Clear, catchesPointer: true);
        var anywhere = catcher.SceneObject.AddComponent<ClickArea>();
        TitleMenu? menu = null;
        Button? continueButton = null;
        float y = -40;
        if (savedLevel is int level)
        {
            continueButton = UiKit.Button(root, "Continue", "Title_Continue", UiKit.Center, UiKit.Center, new Vector2(0, y),
                new Vector2(360, 70), ScreenStyle.PrimaryButtonColor, () => menu!.Choose(false));
            UiKit.Text(root, "SavedLevel", "Title_SavedLevel", UiKit.Center, UiKit.Center, new Vector2(0, y - 54),
                new Vector2(420, 30), ScreenStyle.SmallSize, ScreenStyle.TextColor, outlined: true).Set("Title_SavedLevel", level);
            y -= 116;
        }
        var newGame = UiKit.Button(root, "NewGame", "Title_NewGame", UiKit.Center, UiKit.Center, new Vector2(0, y),
            new Vector2(360, 70), savedLevel is null ? ScreenStyle.PrimaryButtonColor : ScreenStyle.SecondaryButtonColor,
            () => menu!.Choose(true));
        var settings = UiKit.Button(root, "Settings", "Title_Settings", UiKit.BottomRight, UiKit.BottomRight, new Vector2(-24, 24),
            new Vector2(190, 58), ScreenStyle.SecondaryButtonColor, () => menu!.SettingsAsked?.Invoke(), ScreenStyle.BodySize);
        UiKit.Text(root, "Hint", "Title_Hint", UiKit.Bottom, UiKit.Bottom, new Vector2(0, 34), new Vector2(640, 36),
            ScreenStyle.BodySize, ScreenStyle.TextColor, outlined: true);
        var noticeText = UiKit.Text(root, "Notice", "", UiKit.Top, UiKit.Top, new Vector2(0, -24), new Vector2(900, 70),
            ScreenStyle.SmallSize, ScreenStyle.GoldColor, TextPivot.Center, wrap: true, outlined: true);
        if (damagedCopy is not null) noticeText.Set(Save.SaveStore.DamagedNoticeKey, damagedCopy);
        menu = new TitleMenu(continueButton, newGame, settings, noticeText, anywhere);
        anywhere.Clicked += () => menu.Choose(savedLevel is null);
        return menu;
    }

    /// <summary>What Return (or a click anywhere) does: continue when there is a save, else a new game.</summary>
    public void ChooseDefault() => Choose(Continue is null);

    public void Choose(bool newGame)
    {
        if (m_Chosen) return;
        m_Chosen = true;
        Chosen?.Invoke(newGame);
    }
}
