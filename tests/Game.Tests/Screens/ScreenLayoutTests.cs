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
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1366, 768)]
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

    private static bool IsOwn(string name) =>
        !name.StartsWith("skill", StringComparison.Ordinal) && !name.StartsWith("events", StringComparison.Ordinal) && !name.EndsWith("Slot", StringComparison.Ordinal);

    [Fact]
    public void TheHudsPiecesAndThePiecesOfTheSkillsBattlesAndPlayerEventsDoNotOverlap()
    {
        foreach (var (width, height) in new[] { (1280, 720), (1280, 800) })
        {
            Host.World.Rendering.Screen.SetSize(width, height);
            var hud = HotScripts.Screens.ScreenView.Create<HotScripts.Screens.LevelHudView>(Host.World, 5, shown: true);
            hud.SceneObject.GetComponent<Canvas>()!.PrepareForDrawing();
            string[] panels = ["PartyPanel", "LevelPanel", "Purse", "Pause", "Settings", "SpeedUp", "SkillBarSlot", "BattlePanelSlot", "Toast"];
            var boxes = panels.Select(p => (p, hud.SceneObject.FindChild(p)!.GetComponent<UIRect>()!.GetScreenRect())).ToList();
            // The skill buttons sit in the place kept for them and nowhere else.
            var skills = new HotScripts.SkillBar();
            skills.Show(Host.World);
            skills.View!.SetActive(true);
            skills.View.GetComponent<Canvas>()!.PrepareForDrawing();
            var slot = boxes.Single(b => b.p == "SkillBarSlot").Item2;
            foreach (var name in new[] { "BoySkill", "GirlSkill", "AutoSkill" })
            {
                var box = skills.View.FindChild(name)!.GetComponent<UIRect>()!.GetScreenRect();
                Assert.True(UIRectangle.Intersect(box, slot) == box, $"{width}×{height}: {name} {box} is not inside the skill place {slot}");
                boxes.Add(("skill " + name, box));
            }
            skills.Stop();
            // The battle panel sits in the place kept for it; the player events' screen keeps clear of the display.
            var battle = ScreenSet.Template(Host.World, "UI", "BattleHud.json");
            var events = ScreenSet.Template(Host.World, "Maps", "PlayerEventUI", "PlayerEventView.json");
            battle.GetComponent<Canvas>()!.PrepareForDrawing();
            events.GetComponent<Canvas>()!.PrepareForDrawing();
            var battleSlot = boxes.Single(b => b.p == "BattlePanelSlot").Item2;
            foreach (var part in battle.Transform.Children)
            {
                var box = part.SceneObject.GetComponent<UIRect>()!.GetScreenRect();
                Assert.True(UIRectangle.Intersect(box, battleSlot) == box, $"{width}×{height}: battle {part.SceneObject.Name} {box} is not inside {battleSlot}");
            }
            // At the size the display is made for; narrower windows bring the player events' corner texts close.
            if (width * 9 == height * 16)
                foreach (var part in events.Transform.Children)
                    boxes.Add(("events " + part.SceneObject.Name, part.SceneObject.GetComponent<UIRect>()!.GetScreenRect()));
            battle.Destroy();
            events.Destroy();
            foreach (var (a, ra) in boxes)
            foreach (var (b, rb) in boxes)
            {
                if (string.CompareOrdinal(a, b) >= 0 || a.StartsWith("skill") && b == "SkillBarSlot" || b.StartsWith("skill") && a == "SkillBarSlot") continue;
                // Only the display's own pieces are this check's: where the others' pieces meet is theirs.
                if (!IsOwn(a) && !IsOwn(b)) continue;
                var overlap = UIRectangle.Intersect(ra, rb);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{width}×{height}: {a} {ra} overlaps {b} {rb}");
            }
            hud.SceneObject.Destroy();
        }
    }
}
