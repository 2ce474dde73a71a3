using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Game.Tests.Framework;
using HotScripts.Screens;

namespace Game.Tests.Screens;

/// <summary>
/// Every screen laid out in Chinese, English and Vietnamese at the window sizes a player is likely to have: no text
/// leaves its box, no box leaves the box it sits in or the window, and every character has a glyph in the shipped
/// fonts.
/// </summary>
[Collection("GameStatics")]
public sealed class ScreenLayoutTests : HostedTest
{
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void EveryScreenFitsInEveryLanguage(int width, int height)
    {
        Host.World.Rendering.Screen.SetSize(width, height);
        var set = ScreenSet.Build(Host.World);
        var metrics = TextMetrics.Of(Host.World);
        Assert.Equal(2, metrics.Faces.Count);
        var problems = new List<string>();
        foreach (var language in ScreenSet.Languages)
        {
            LocalizationTable.Of(Host.World).Language = language;
            foreach (var (name, root) in set.Screens)
            {
                root.SetActive(true);
                problems.AddRange(ScreenSet.Problems(root, metrics).Select(p => $"{language} {name}: {p}"));
                // A key without a text in this language shows as the key itself.
                foreach (var text in root.GetComponentsInChildren<LocalizedText>())
                    if (text.Key.Length > 0 && !LocalizationTable.Of(Host.World).Exists(text.Key))
                        problems.Add($"{language} {name}: no text for \"{text.Key}\"");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Empty(Messages(LogSeverity.Error));
    }

    /// <summary>The common shapes, and a 4:3 window and the smallest window narrower than 16:10.</summary>
    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 1920, 1080 }, { 1280, 800 }, { 1366, 768 }, { 1024, 768 }, { 640, 480 } };

    /// <summary>
    /// The display's pieces, the skill bar's and the battle panel's (each inside the place kept for it) and the
    /// player events' screen's: no piece of one overlaps a piece of another, nor do the display's own pieces.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheHudsPiecesAndThePiecesOfTheSkillsBattlesAndPlayerEventsDoNotOverlap(int width, int height)
    {
        Host.World.Rendering.Screen.SetSize(width, height);
        ScreenSet.UseShippedTextsAndFonts(Host.World);
        var hud = ScreenView.Create<LevelHudView>(Host.World, 5, shown: true);
        var skills = ScreenSet.BuildSkillBar(Host.World);
        var battle = ScreenSet.BuildBattlePanel(Host.World);
        var events = ScreenSet.BuildPlayerEvents(Host.World).SceneObject;
        foreach (var language in ScreenSet.Languages)
        {
            LocalizationTable.Of(Host.World).Language = language;
            var boxes = new List<(string Name, UIRectangle Box)>();
            var hudBoxes = Boxes(hud.SceneObject, ["PartyPanel", "LevelPanel", "Purse", "Pause", "Settings", "SpeedUp", "Toast"]);
            boxes.AddRange(hudBoxes);
            AddInside(boxes, "skills", skills.View!, ["BoySkill", "GirlSkill", "AutoSkill"], hud.SkillBarSlot!);
            AddInside(boxes, "battle", battle, battle.Transform.Children.Select(c => c.SceneObject.Name), hud.BattlePanelSlot!);
            boxes.AddRange(Boxes(events, ["Gains", "Result", "Panel"]).Select(b => ("events " + b.Name, b.Box)));
            foreach (var (a, ra) in boxes)
            foreach (var (b, rb) in boxes)
            {
                if (string.CompareOrdinal(a, b) >= 0 || Family(a) == Family(b)) continue;
                var overlap = UIRectangle.Intersect(ra, rb);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{width}×{height} {language}: {a} {ra} overlaps {b} {rb}");
            }
        }
        skills.Stop();
        battle.Destroy();
        events.Destroy();
        hud.SceneObject.Destroy();
    }

    /// <summary>
    /// Each text the player events' screen can show (every event's name, prompt, action and gain, with the largest
    /// figures) stays inside its box in the three languages at every window size, with a glyph for every character.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void EveryTextOfThePlayerEventsFitsInEveryLanguage(int width, int height)
    {
        Host.World.Rendering.Screen.SetSize(width, height);
        ScreenSet.UseShippedTextsAndFonts(Host.World);
        var screen = ScreenSet.BuildPlayerEvents(Host.World);
        var metrics = TextMetrics.Of(Host.World);
        var table = LocalizationTable.Of(Host.World);
        var problems = new List<string>();
        foreach (var language in ScreenSet.Languages)
        {
            table.Language = language;
            foreach (var (text, key, args) in ScreenSet.PlayerEventTexts(screen))
            {
                if (!table.Exists(key)) problems.Add($"{language}: no text for \"{key}\"");
                text!.Set(key, args);
                problems.AddRange(ScreenSet.Problems(screen.SceneObject, metrics).Select(p => $"{language} {key}: {p}"));
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>The display's own pieces are each their own; the others' pieces go by the screen they are on.</summary>
    private static string Family(string name) => name.IndexOf(' ') is var space and > 0 ? name[..space] : name;

    private static List<(string Name, UIRectangle Box)> Boxes(SceneObject root, IEnumerable<string> names)
    {
        root.GetComponent<Canvas>()!.PrepareForDrawing();
        return names.Select(n => (n, root.FindChild(n)!.GetComponent<UIRect>()!.GetScreenRect())).ToList();
    }

    private static void AddInside(List<(string Name, UIRectangle Box)> boxes, string family, SceneObject root, IEnumerable<string> names, UIRect slot)
    {
        var place = slot.GetScreenRect();
        foreach (var (name, box) in Boxes(root, names))
        {
            bool inside = box.Min.X >= place.Min.X - 0.5f && box.Min.Y >= place.Min.Y - 0.5f &&
                box.Max.X <= place.Max.X + 0.5f && box.Max.Y <= place.Max.Y + 0.5f;
            Assert.True(inside, $"{family} {name} {box} is not inside {slot.SceneObject.Name} {place}");
            boxes.Add(($"{family} {name}", box));
        }
    }
}
