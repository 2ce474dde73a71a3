/*
 * Builds the game's screens in one world with the shipped fonts and texts, and measures whether
 * what they show fits. Build loads the texts first, then creates each screen, fills it with long
 * values and lists its root in Screens, so that a test can switch the language and go through the
 * list. A test that needs only some screens calls UseShippedTextsAndFonts itself and then the
 * static builders. Problems lays out one root and returns what does not fit as messages, leaving
 * the assertion to the test.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;
using Engine.UI;
using GameFramwork;
using HotScripts;
using HotScripts.Screens;
using TestTools;
using LocalizedText = HotScripts.Screens.LocalizedText;

namespace Game.Tests.Screens;

/// <summary>
/// Every screen of the game built on one world with the shipped texts and fonts, filled with figures that make
/// texts long (large levels and counts, the longest status lines), for checks of their layout in each language.
/// </summary>
internal sealed class ScreenSet
{
    public static readonly string[] Languages = ["CN", "EN", "VN"];

    /// <summary>
    /// Private, so a set comes only from Build, which fills the properties that start as null!.
    /// </summary>
    private ScreenSet(World world) => World = world;

    public World World { get; }

    /// <summary>
    /// The names are more than labels: ScreenWindowTests finds "Hud" and "Battle" with Single, and
    /// decides by name which screens are shown over the display. A name must stay unique, and a new
    /// one must be changed there too.
    /// </summary>
    public List<(string Name, SceneObject Root)> Screens { get; } = new();

    public PauseMenu Pause { get; private set; } = null!;

    public SettingsPanel Settings { get; private set; } = null!;

    public TitleMenu Title { get; private set; } = null!;

    /// <summary>The fonts and texts of the repository on <paramref name="world"/>.</summary>
    public static void UseShippedTextsAndFonts(World world)
    {
        // Stored as a service of the world, where tests fetch the same metrics again with
        // TextMetrics.Of to look for missing glyphs.
        world.Services.Set(TextMetrics.FromDirectory(Path.Combine(RepositoryFiles.Root, "content", "fonts")));
        var table = LocalizationTable.Of(world);
        // Asserted here so that a table that does not load fails at once, not later as a missing
        // text on each screen.
        Assert.True(table.Load(File.ReadAllText(Path.Combine(RepositoryFiles.Root, "content", "text", "Localization.json"))));
        table.Language = "CN";
    }

    public static ScreenSet Build(World world)
    {
        // Comes before any screen is created, because the code below already fetches finished
        // strings such as the toast's.
        UseShippedTextsAndFonts(world);
        var set = new ScreenSet(world);
        set.Screens.Add(("Title", set.BuildTitle()));

        var hud = ScreenView.Create<LevelHudView>(world, LevelHudView.Order, shown: true);
        hud.ShowBanner(48, MapTypeEnum.IceWorld);
        hud.ShowStrip(5, 12);
        hud.ShowProgress(MapEventTypeEnum.TetrapodsBattle, 14, 20);
        hud.ShowMember(0, 0.8f, "888.8K", 0.5f);
        hud.ShowMember(1, 0.3f, "1.2M", 1f);
        hud.Coins!.Set("Hud_Coins", ScreenText.Count(987_654_321));
        hud.Awards!.Set("Level_Awards", 99_999);
        // The toast is given a finished string, not a key, so it would keep the old language after
        // a switch. Showing it again on Changed fetches the text anew.
        void Toast() => hud.ShowToast(ScreenText.Get(world, "Level_Skipped", 48));
        Toast();
        LocalizationTable.Of(world).Changed += Toast;
        set.Screens.Add(("Hud", hud.SceneObject));

        var ledger = new LevelLedger();
        // One award of 9,999 for each of five kinds, committed as a won level before a panel
        // opens, so the won and the lost panel both read a filled ledger.
        foreach (var kind in new[] { 2, 3, 4, 5, 6 })
            ledger.OnAward(new MapEvent { AwardsType = kind, AwardCount = 9_999 });
        ledger.Commit(new HotScripts.Save.SaveRecord(), won: true, new MapInfo { Awards = "999999", AwardLevel = 9 });
        var won = ScreenView.Create<LevelWonPanel>(world, LevelWonPanel.Order);
        won.Open(48, MapTypeEnum.IceWorld, ledger, () => { }, () => { });
        won.Refresh(ledger, "Won_VideoNotWatched");
        set.Screens.Add(("Won", won.SceneObject));

        var lost = ScreenView.Create<LevelLostPanel>(world, LevelLostPanel.Order);
        lost.Open(48, MapTypeEnum.Desert, ledger, () => { });
        set.Screens.Add(("Lost", lost.SceneObject));

        var camp = ScreenView.Create<CampScreen>(world, CampScreen.Order);
        camp.Open(49, retry: true, () => { });
        set.Screens.Add(("Camp", camp.SceneObject));

        // Built before the pause menu, which is handed this same panel a few lines below.
        set.Settings = ScreenView.Create<SettingsPanel>(world, SettingsPanel.Order);
        set.Settings.Open();
        set.Screens.Add(("Settings", set.Settings.SceneObject));

        set.Pause = ScreenView.Create<PauseMenu>(world, PauseMenu.Order);
        set.Pause.Settings = set.Settings;
        set.Screens.Add(("Pause", set.Pause.SceneObject));

        set.PlayerEvents = BuildPlayerEvents(world);
        set.Screens.Add(("PlayerEvents", set.PlayerEvents.SceneObject));
        set.Screens.Add(("Battle", BuildBattlePanel(world)));
        set.Skills = BuildSkillBar(world);
        set.Screens.Add(("Skills", set.Skills.View!));
        return set;
    }

    /// <summary>The player events' screen in the middle of a fishing event with its longest texts, its gain shown.</summary>
    public PlayerEventScreen PlayerEvents { get; private set; } = null!;

    /// <summary>
    /// Static and apart from Build, so the layout tests can have this screen without the others.
    /// The caller must have loaded the texts and fonts.
    /// </summary>
    public static PlayerEventScreen BuildPlayerEvents(World world)
    {
        var screen = ScreenView.Create<PlayerEventScreen>(world, PlayerEventScreen.Order, shown: true);
        screen.ShowStrength(30, 30);
        var award = new TextKey("PEvent_Award_Collect", 99_999);
        // The outcome text takes two arguments that are themselves keys, the message and the gain,
        // so each nested part can be looked up in the language in use.
        screen.Award!.Set("PEvent_Outcome", new TextKey("PEvent_FishEscaped"), award);
        screen.ResultText!.Set("PEvent_Outcome", new TextKey("PEvent_FishEscaped"), award);
        screen.ShowAwardLine(true);
        screen.ShowResult(true);
        screen.ShowEventPanel(true);
        screen.Title!.Set("PEvent_Collect");
        screen.Prompt!.Set("PEvent_FishingPrompt");
        UiKit.Caption(screen.Action!).Set("PEvent_Action_Fishing");
        screen.ShowBar(0.89f, 0.22f, 0.99f);
        return screen;
    }

    /// <summary>Every text the player events' screen shows: titles, prompts with their largest figures, actions, gains.</summary>
    public static IEnumerable<(LocalizedText? Text, string Key, object?[] Args)> PlayerEventTexts(PlayerEventScreen screen)
    {
        // The texts are only yielded; the caller sets each one and checks the layout before asking
        // for the next. Each kind gives 9 entries: its title, then for both the award and the
        // result text the plain gain and three outcomes. With 6 prompts and 3 captions that makes
        // 36 + 6 + 3 = 45 per language.
        foreach (var kind in new[] { "Felling", "Fishing", "Mining", "Collect" })
        {
            yield return (screen.Title, "PEvent_" + kind, []);
            var award = new TextKey("PEvent_Award_" + kind, 99_999);
            foreach (var text in new[] { screen.Award, screen.ResultText })
            {
                yield return (text, award.Key, award.Args);
                foreach (var message in new[] { "PEvent_FishCaught", "PEvent_FishEscaped", "PEvent_NoOre" })
                    yield return (text, "PEvent_Outcome", [new TextKey(message), award]);
            }
        }
        foreach (var (key, args) in new (string, object?[])[]
        {
            ("PEvent_FellingPrompt", [99, 99]), ("PEvent_FishingCast", []), ("PEvent_FishingPrompt", []),
            ("PEvent_MiningApproach", []), ("PEvent_MiningPrompt", [99, 99]), ("PEvent_CollectPrompt", [99]),
        })
            yield return (screen.Prompt, key, args);
        foreach (var action in new[] { "PEvent_Action_Felling", "PEvent_Action_Fishing", "PEvent_Action_Mining" })
            yield return (UiKit.Caption(screen.Action!), action, []);
    }

    /// <summary>The skill bar of a battle, both buttons lit with the skills of the longest names.</summary>
    public SkillBar Skills { get; private set; } = null!;

    /// <summary>The battle panel with its longest texts: large life figures and the fallen boy's line.</summary>
    public static SceneObject BuildBattlePanel(World world)
    {
        var panel = Template(world, "UI", "BattleHud.json");
        // Attached before the texts are set, so the long figures below are written last.
        new BattleFlow().Attach(panel);
        Text(panel, "Boy").Set("Battle_BoyLife", "888.8K", "888.8K");
        Text(panel, "Girl").Set("Battle_GirlLife", "888.8K", "888.8K");
        Text(panel, "State").Set("Battle_BoyDown");
        return panel;
    }

    /// <summary>
    /// The skills reach the bar as broadcasts on the static EventManager, not as arguments, so the
    /// bar is shown before they are sent. The flag tells the two buttons apart: true for the first
    /// skill, false for the second. A caller done with the bar calls Stop on it, as the overlap
    /// test does.
    /// </summary>
    public static SkillBar BuildSkillBar(World world)
    {
        var bar = new SkillBar();
        bar.Show(world);
        bar.View!.SetActive(true);
        EventManager.BattleSkillRefresh.BroadCastEvent(new BattleSkill { SkillData = new Skill { Sid = 7, Name = "石肤" } }, true);
        EventManager.BattleSkillRefresh.BroadCastEvent(new BattleSkill { SkillData = new Skill { Sid = 4, Name = "守护祝福" } }, false);
        return bar;
    }

    /// <summary>
    /// A path that matches no child throws here; a child without a LocalizedText gives null, which
    /// fails where the caller uses it.
    /// </summary>
    public static LocalizedText Text(SceneObject root, string path) => root.FindChild(path)!.GetComponent<LocalizedText>()!;

    /// <summary>The shipped title template, its script left out, with the menu the script adds and its texts.</summary>
    private SceneObject BuildTitle()
    {
        var path = Path.Combine(RepositoryFiles.Root, "content", "templates", "UI", "TitleView.json");
        // The templates may hold comments, which the JSON parser rejects unless told to skip them.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var components = json["components"]!.AsArray();
        // ToList takes the matches out first, since removing from the array while the query still
        // runs over it would throw. Only the root object's components are looked at, not those of
        // its children.
        foreach (var script in components.Where(c => c!["type"]!.GetValue<string>().EndsWith("ILBaseView", StringComparison.Ordinal)).ToList())
            components.Remove(script);
        var root = ObjectTemplate.Parse(json.ToJsonString(), path).Instantiate(World)!;
        var config = new TitleConfig
        {
            Title = "冒险之旅", Greeting = "{0}", GuestGreeting = "",
            TitleKey = "Title_Name", GreetingKey = "Title_Greeting", GuestGreetingKey = "Title_GuestGreeting",
        };
        // These are plain UIText strings worked out from the config, so they have to be written
        // again whenever the language changes.
        void Texts()
        {
            root.FindChild(TitleView.TitlePath)!.GetComponent<UIText>()!.Text = config.TitleText();
            root.FindChild(TitleView.GreetingPath)!.GetComponent<UIText>()!.Text = config.GreetingFor("traveller-0123456789");
        }
        Texts();
        LocalizationTable.Of(World).Changed += Texts;
        // Sets the Title property as well as returning the root, unlike the static builders, whose
        // results Build assigns itself.
        Title = TitleMenu.Build(root.Transform, savedLevel: 48, damagedCopy: "save.dat.damaged.12");
        return root;
    }

    /// <summary>A shipped UI template (its script components left out) instantiated on <paramref name="world"/>.</summary>
    public static SceneObject Template(World world, params string[] path)
    {
        // The path is given in pieces below content/templates, such as "UI", "BattleHud.json". The
        // full path also goes to the template parser with the edited JSON.
        var file = Path.Combine([RepositoryFiles.Root, "content", "templates", .. path]);
        var json = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var components = json["components"]!.AsArray();
        foreach (var script in components.Where(c => c!["type"]!.GetValue<string>().StartsWith("GameFramwork.", StringComparison.Ordinal)).ToList())
            components.Remove(script);
        return ObjectTemplate.Parse(json.ToJsonString(), file).Instantiate(world)!;
    }

    /// <summary>What is wrong with the laid-out screen: texts outside their box or the window, missing glyphs,
    /// pictures and texts outside the one they are shown on; empty when nothing is.</summary>
    public static List<string> Problems(SceneObject root, TextMetrics metrics)
    {
        var problems = new List<string>();
        var canvas = root.GetComponent<Canvas>()!;
        // Must run before any rectangle is read, so that the boxes measured belong to the current
        // texts and window size. The root therefore needs a Canvas.
        canvas.PrepareForDrawing();
        var screen = root.World.Rendering.Screen;
        var window = new Engine.UI.UIRectangle(Vector2.Zero, new Vector2(screen.Width, screen.Height));
        foreach (var rect in root.GetComponentsInChildren<UIRect>())
        {
            // The root is not held against the window, and what is hidden cannot be out of place.
            if (rect.SceneObject == root || !rect.SceneObject.ActiveInHierarchy) continue;
            var box = rect.GetScreenRect();
            if (!Inside(box, window)) problems.Add($"{PathOf(rect.SceneObject)}: box {box} is outside the window");
            // What shows stays on what it is shown on: the nearest box above with a picture or a text of its own.
            if (rect.GetComponent<UIGraphic>() is null) continue;
            // Climbs past objects that only group others. A caption in a bare group on a picture
            // is measured against the picture; with no graphic on the way the climb ends at the
            // root, whose own rectangle then counts if it has one.
            var on = rect.Transform.Parent;
            while (on is not null && on.SceneObject != root && on.SceneObject.GetComponent<UIGraphic>() is null) on = on.Parent;
            var parent = on?.SceneObject.GetComponent<UIRect>();
            if (parent is not null && !Inside(box, parent.GetScreenRect()))
                problems.Add($"{PathOf(rect.SceneObject)}: box {box} is outside {PathOf(parent.SceneObject)}'s {parent.GetScreenRect()}");
        }
        foreach (var text in root.GetComponentsInChildren<UIText>())
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text)) continue;
            var box = text.Rect.GetScreenRect();
            if (!Inside(text.BlockRect, box))
                problems.Add($"{PathOf(text.SceneObject)}: \"{text.Text}\" ({text.BlockRect}) is outside its box {box}");
            // Runes rather than chars, because a character above U+FFFF takes two chars, and
            // neither half would have a glyph of its own.
            foreach (var rune in text.Text.EnumerateRunes())
            {
                // One face with the glyph is enough, so a text may draw on several fonts.
                if (Rune.IsWhiteSpace(rune) || metrics.Faces.Any(f => f.HasGlyph(rune.Value))) continue;
                problems.Add($"{PathOf(text.SceneObject)}: \"{text.Text}\" has no glyph for U+{rune.Value:X4}");
            }
        }
        return problems;
    }

    /// <summary>
    /// Allows one pixel on each side for rounding: against a window 1280 wide, a right edge at 1281
    /// passes and one at 1281.5 does not.
    /// </summary>
    private static bool Inside(Engine.UI.UIRectangle inner, Engine.UI.UIRectangle outer) =>
        inner.Min.X >= outer.Min.X - 1f && inner.Min.Y >= outer.Min.Y - 1f &&
        inner.Max.X <= outer.Max.X + 1f && inner.Max.Y <= outer.Max.Y + 1f;

    /// <summary>
    /// Names are collected from the object upwards and then reversed, so C under B under A reads
    /// "A/B/C", with the screen's name included.
    /// </summary>
    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
