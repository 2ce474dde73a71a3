using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace HotScripts.Screens;

/// <summary>
/// Shown when a level is won: the level, what the party gathered by kind, the coins the level paid, the offer to
/// double them by watching a video, and the way on to the camp.
/// </summary>
public sealed class LevelWonPanel : ScreenView
{
    public const int Order = 50;

    /// <summary>How many award kinds the panel lists; more are summed into the last line.</summary>
    public const int AwardLines = 5;

    private LocalizedText? m_Heading;
    private LocalizedText? m_Map;
    private readonly List<LocalizedText> m_Awards = new();
    private LocalizedText? m_Coins;
    private LocalizedText? m_Status;
    private Button? m_Double;
    private Action? m_Continue;
    private Action? m_DoubleAsked;

    protected override void Build()
    {
        Shade();
        var body = ModalPanel(new Vector2(620, 520), "Won_Title");
        m_Heading = body.SceneObject.FindChild("Heading")!.GetComponent<LocalizedText>();
        m_Map = UiKit.Text(body.Transform, "MapType", "", UiKit.Top, UiKit.Top, new Vector2(0, -72), new Vector2(540, 34),
            ScreenStyle.SmallSize, ScreenStyle.MutedTextColor);
        var list = UiKit.Box(body.Transform, "Awards", UiKit.Top, UiKit.Top, new Vector2(0, -116), new Vector2(520, 180));
        UiKit.Image(list, ScreenStyle.SubPanelColor, ScreenStyle.Of(World).Panel);
        for (int i = 0; i < AwardLines; i++)
            m_Awards.Add(UiKit.Text(list.Transform, "Award" + i, "", UiKit.Top, UiKit.Top, new Vector2(0, -12 - 32 * i),
                new Vector2(480, 32), ScreenStyle.BodySize - 2, ScreenStyle.TextColor));
        m_Coins = UiKit.Text(body.Transform, "Coins", "", UiKit.Top, UiKit.Top, new Vector2(0, -308), new Vector2(540, 44),
            ScreenStyle.HeadingSize - 4, ScreenStyle.GoldColor);
        m_Status = UiKit.Text(body.Transform, "Status", "", UiKit.Top, UiKit.Top, new Vector2(0, -354), new Vector2(540, 30),
            ScreenStyle.SmallSize, ScreenStyle.MutedTextColor);
        m_Double = UiKit.Button(body.Transform, "Double", "Won_Double", UiKit.Bottom, UiKit.Bottom, new Vector2(-140, 28),
            new Vector2(260, 66), ScreenStyle.ChosenButtonColor, () => m_DoubleAsked?.Invoke(), ScreenStyle.BodySize);
        DefaultButton = UiKit.Button(body.Transform, "Continue", "Common_Continue", UiKit.Bottom, UiKit.Bottom, new Vector2(140, 28),
            new Vector2(260, 66), ScreenStyle.PrimaryButtonColor, () => m_Continue?.Invoke());
    }

    /// <summary>Shows the won <paramref name="level"/> with the ledger's figures.</summary>
    public void Open(int level, MapTypeEnum mapType, LevelLedger ledger, Action onContinue, Action? onDouble)
    {
        m_Continue = onContinue;
        m_DoubleAsked = onDouble;
        m_Heading?.Set("Won_Title", level);
        m_Map?.Set("MapType_" + mapType);
        ShowAwards(m_Awards, ledger);
        Refresh(ledger, null);
        Show();
    }

    /// <summary>Shows the coins and the state of the video offer: <paramref name="statusKey"/> (null: none).</summary>
    public void Refresh(LevelLedger ledger, string? statusKey)
    {
        m_Coins?.Set(ledger.Doubled ? "Won_CoinsDoubled" : "Won_Coins", ScreenText.Count((double)ledger.LevelCoins * (ledger.Doubled ? 2 : 1)));
        m_Status?.Set(statusKey ?? "");
        if (m_Double is not null) m_Double.Interactable = !ledger.Doubled && ledger.LevelCoins > 0 && m_DoubleAsked is not null;
    }

    /// <summary>One line per award kind ("Fish ×4"), the rest summed on the last line; "nothing" when empty.</summary>
    internal static void ShowAwards(List<LocalizedText> lines, LevelLedger ledger)
    {
        int i = 0;
        long rest = 0;
        foreach (var (kind, count) in ledger.Gathered)
        {
            if (i < lines.Count - 1 || ledger.Gathered.Count == lines.Count) lines[i++].Set("Award_Line", new TextKey("Award_" + kind), count);
            else rest += count;
        }
        if (rest > 0) lines[i++].Set("Award_Others", rest);
        if (i == 0) lines[i++].Set("Award_None");
        for (; i < lines.Count; i++) lines[i].Set("");
    }
}
