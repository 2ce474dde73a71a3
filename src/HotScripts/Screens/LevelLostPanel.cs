/*
 * Builds the defeat dialog once and refills it on each opening. Build creates the texts, award
 * lines and button; Open then stores the callback, writes the level's figures and shows the view.
 * The ledger is only read here, so saving its awards is left to the caller.
 */
using System.Numerics;
using Engine.Rendering;
using GameFramwork;

namespace HotScripts.Screens;

/// <summary>
/// Shown when the party has fallen: what happened, that what was gathered is kept, and the way to the camp, where
/// the party is revived and tries the level again.
/// </summary>
public sealed class LevelLostPanel : ScreenView
{
    public const int Order = 50;

    private LocalizedText? m_Heading;
    private LocalizedText? m_Map;
    private readonly List<LocalizedText> m_Awards = new();
    private Action? m_Continue;

    protected override void Build()
    {
        Shade();
        var body = ModalPanel(new Vector2(620, 470), "Lost_Title");
        // Open needs this text to add the level number, so the modal panel must have a child named
        // "Heading".
        m_Heading = body.SceneObject.FindChild("Heading")!.GetComponent<LocalizedText>();
        m_Map = UiKit.Text(body.Transform, "MapType", "", UiKit.Top, UiKit.Top, new Vector2(0, -72), new Vector2(540, 34),
            ScreenStyle.SmallSize, ScreenStyle.MutedTextColor);
        UiKit.Text(body.Transform, "Body", "Lost_Body", UiKit.Top, UiKit.Top, new Vector2(0, -112), new Vector2(540, 90),
            ScreenStyle.BodySize, ScreenStyle.TextColor, TextPivot.Center, wrap: true);
        UiKit.Text(body.Transform, "Kept", "Lost_Kept", UiKit.Top, UiKit.Top, new Vector2(0, -208), new Vector2(540, 32),
            ScreenStyle.SmallSize, ScreenStyle.MutedTextColor);
        // With three kinds gathered each gets its own line; with five, two are listed and the
        // third line sums the other three.
        for (int i = 0; i < 3; i++)
            m_Awards.Add(UiKit.Text(body.Transform, "Award" + i, "", UiKit.Top, UiKit.Top, new Vector2(0, -244 - 32 * i),
                new Vector2(480, 32), ScreenStyle.BodySize - 2, ScreenStyle.TextColor));
        // The lambda reads m_Continue when clicked, so the button runs the callback from the
        // latest Open.
        DefaultButton = UiKit.Button(body.Transform, "Continue", "Lost_ToCamp", UiKit.Bottom, UiKit.Bottom, new Vector2(0, 28),
            new Vector2(300, 66), ScreenStyle.PrimaryButtonColor, () => m_Continue?.Invoke());
    }

    /// <summary>
    /// Build must have filled m_Awards first, because ShowAwards writes to at least one line even
    /// for an empty ledger.
    /// </summary>
    public void Open(int level, MapTypeEnum mapType, LevelLedger ledger, Action onContinue)
    {
        m_Continue = onContinue;
        m_Heading?.Set("Lost_Title", level);
        m_Map?.Set("MapType_" + mapType);
        LevelWonPanel.ShowAwards(m_Awards, ledger);
        Show();
    }
}
