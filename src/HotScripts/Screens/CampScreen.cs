/*
 * Builds the camp's widgets once and then only rewrites their values. Build lays out the panels
 * and stores the labels and life bars that change later in m_Members and m_Slots; until it has run
 * these are empty and Refresh writes nothing. Open stores the way out, restores life, loads the
 * wardrobe, refreshes and shows, in that order. The arrow buttons go through Change, which cycles
 * the wardrobe and calls Refresh again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace HotScripts.Screens;

/// <summary>
/// The camp between levels: the party rests (both are revived to full life), the equipment is changed slot by
/// slot (<see cref="CampWardrobe"/>), the settings are at hand, and the player sets off for the next level (or
/// the same one again after a loss).
/// </summary>
public sealed class CampScreen : ScreenView
{
    public const int Order = 40;

    private LocalizedText? m_SetOff;
    /// <summary>
    /// Matched to the party by position: BuildParty adds boy then girl, and Refresh reads its party
    /// array with the same index, so both orders must change together.
    /// </summary>
    private readonly List<(LocalizedText Name, Slider Life, LocalizedText State)> m_Members = new();
    private readonly Dictionary<EquipmentTypeEnum, LocalizedText> m_Slots = new();
    /// <summary>
    /// Replaced by each Open and read only at the press, so the one button built here serves every
    /// visit.
    /// </summary>
    private Action? m_SetOffAction;

    /// <summary>The equipment the camp changes; made with the screen.</summary>
    public CampWardrobe Wardrobe { get; } = new();

    /// <summary>
    /// Looked up when the settings button is pressed, so it may be assigned after Build; while null
    /// the press does nothing.
    /// </summary>
    public SettingsPanel? Settings { get; set; }

    protected override void Build()
    {
        var backdrop = UiKit.Fill(Transform, "Backdrop");
        UiKit.Image(backdrop, Color.White, catchesPointer: true);
        var gradient = backdrop.SceneObject.AddComponent<UIGradient>();
        gradient.TopColor = Color.Parse("#172434");
        gradient.BottomColor = Color.Parse("#6b3a1f");
        UiKit.Text(Transform, "Heading", "Camp_Title", UiKit.Top, UiKit.Top, new Vector2(0, -30), new Vector2(700, 60),
            ScreenStyle.TitleSize, ScreenStyle.GoldColor, outlined: true);
        UiKit.Text(Transform, "Subtitle", "Camp_Subtitle", UiKit.Top, UiKit.Top, new Vector2(0, -92), new Vector2(760, 36),
            ScreenStyle.BodySize, ScreenStyle.TextColor);
        BuildParty();
        BuildEquipment();
        UiKit.Button(Transform, "Settings", "Camp_Settings", UiKit.Bottom, UiKit.Bottom, new Vector2(-200, 40), new Vector2(260, 68),
            ScreenStyle.SecondaryButtonColor, () => Settings?.Open());
        var setOff = UiKit.Button(Transform, "SetOff", "Camp_SetOff", UiKit.Bottom, UiKit.Bottom, new Vector2(130, 40),
            new Vector2(340, 68), ScreenStyle.PrimaryButtonColor, () => m_SetOffAction?.Invoke());
        // Kept because Open rewrites this caption with the level number and, on a retry, another
        // key.
        m_SetOff = UiKit.Caption(setOff);
        DefaultButton = setOff;
    }

    private void BuildParty()
    {
        var body = UiKit.Panel(Transform, "Party", UiKit.Center, UiKit.Center, new Vector2(-290, 0), new Vector2(440, 400));
        UiKit.Text(body.Transform, "Heading", "Camp_Party", UiKit.Top, UiKit.Top, new Vector2(0, -16), new Vector2(380, 46),
            ScreenStyle.HeadingSize - 4, ScreenStyle.GoldColor);
        string[] names = ["Party_Boy", "Party_Girl"];
        for (int i = 0; i < names.Length; i++)
        {
            // Cards are 120 high and 140 apart, leaving a gap of 20: they start at -90 and -230,
            // and the second ends at -350 inside the 400 high panel.
            float y = -90 - i * 140;
            var card = UiKit.Box(body.Transform, "Member" + i, UiKit.Top, UiKit.Top, new Vector2(0, y), new Vector2(390, 120));
            UiKit.Image(card, ScreenStyle.SubPanelColor, ScreenStyle.Of(World).Panel);
            var name = UiKit.Text(card.Transform, "Name", names[i], UiKit.TopLeft, UiKit.TopLeft, new Vector2(18, -10),
                new Vector2(200, 38), ScreenStyle.BodySize, ScreenStyle.TextColor, TextPivot.Left);
            var state = UiKit.Text(card.Transform, "State", "Camp_Revived", UiKit.TopRight, UiKit.TopRight, new Vector2(-18, -10),
                new Vector2(150, 38), ScreenStyle.SmallSize, ScreenStyle.StrengthColor, TextPivot.Right);
            var life = UiKit.Bar(card.Transform, "Life", UiKit.Bottom, UiKit.Bottom, new Vector2(0, 22), new Vector2(354, 26),
                ScreenStyle.LifeColor);
            m_Members.Add((name, life, state));
        }
    }

    private void BuildEquipment()
    {
        var body = UiKit.Panel(Transform, "Equipment", UiKit.Center, UiKit.Center, new Vector2(250, 0), new Vector2(560, 400));
        UiKit.Text(body.Transform, "Heading", "Camp_Equipment", UiKit.Top, UiKit.Top, new Vector2(0, -16), new Vector2(500, 46),
            ScreenStyle.HeadingSize - 4, ScreenStyle.GoldColor);
        for (int i = 0; i < CampWardrobe.Slots.Length; i++)
        {
            // Declared inside the loop so that each pair of arrow lambdas captures its own slot.
            var slot = CampWardrobe.Slots[i];
            // Rows are centred on y, 50 apart. The sixth sits at -342 and still fits the 400 high
            // panel; a seventh, at -392, would cross its lower edge.
            float y = -92 - i * 50;
            UiKit.Text(body.Transform, "Slot_" + slot, "Slot_" + slot, UiKit.TopLeft, UiKit.Left, new Vector2(24, y),
                new Vector2(150, 44), ScreenStyle.SmallSize + 1, ScreenStyle.MutedTextColor, TextPivot.Left);
            UiKit.Button(body.Transform, "Previous_" + slot, "Common_Previous", UiKit.TopLeft, UiKit.Left, new Vector2(180, y),
                new Vector2(48, 42), ScreenStyle.SecondaryButtonColor, () => Change(slot, -1), ScreenStyle.BodySize);
            var item = UiKit.Box(body.Transform, "Item_" + slot, UiKit.TopLeft, UiKit.Left, new Vector2(236, y), new Vector2(240, 42));
            UiKit.Image(item, ScreenStyle.TrackColor, ScreenStyle.Of(World).Bar);
            var name = UiKit.Fill(item.Transform, "Name", 6f);
            UiKit.Label(name, ScreenStyle.SmallSize + 1, ScreenStyle.TextColor);
            // Gets no key here; the first Refresh gives it its text.
            m_Slots[slot] = name.SceneObject.AddComponent<LocalizedText>();
            UiKit.Button(body.Transform, "Next_" + slot, "Common_Next", UiKit.TopLeft, UiKit.Left, new Vector2(484, y),
                new Vector2(48, 42), ScreenStyle.SecondaryButtonColor, () => Change(slot, +1), ScreenStyle.BodySize);
        }
    }

    /// <summary>Opens the camp: the party revived, the equipment shown; <paramref name="setOff"/> leaves for
    /// <paramref name="nextLevel"/>.</summary>
    public void Open(int nextLevel, bool retry, Action setOff)
    {
        m_SetOffAction = setOff;
        m_SetOff?.Set(retry ? "Camp_Retry" : "Camp_SetOff", nextLevel);
        // Life is restored before Refresh reads it, otherwise the bars would show what the level
        // left. A member that does not exist is skipped.
        PlayerBehaviour.BattlePlayer?.ResetLife();
        GirlBehaviour.BattlePlayer?.ResetLife();
        Wardrobe.Load();
        Refresh();
        Show();
    }

    /// <summary>
    /// Steps are -1 for the previous item and +1 for the next; the full Refresh then rewrites all
    /// labels from the wardrobe.
    /// </summary>
    private void Change(EquipmentTypeEnum slot, int step)
    {
        Wardrobe.Cycle(slot, step);
        Refresh();
    }

    public void Refresh()
    {
        FightBehaviour?[] party = [PlayerBehaviour.BattlePlayer, GirlBehaviour.BattlePlayer];
        for (int i = 0; i < m_Members.Count; i++)
        {
            var hp = party[i]?.m_HPAttribute;
            // A missing member has no life to read and is shown with a full bar.
            m_Members[i].Life.Value = hp?.LifePercent ?? 1f;
            // The pattern fails on null too, so a missing member reads as revived; only one still
            // dead reads as resting.
            m_Members[i].State.Set(hp is { IsDie: true } ? "Camp_Resting" : "Camp_Revived");
        }
        foreach (var (slot, label) in m_Slots)
        {
            var worn = Wardrobe.Worn(slot);
            if (worn is null) label.Set("Equip_None");
            else label.Set("Equip_Name", CampWardrobe.NameOf(worn));
        }
    }
}
