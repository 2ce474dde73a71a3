using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Gestures;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;
using Desktop;

namespace Engine.Raylib.Tests.Battle;

/// <summary>
/// The first level's battle in a real window, at a moment when numbers of two styles are up: the fighters, an
/// arrow in flight or a hit effect, the bars over the party and the monsters, and the numbers themselves all show
/// pixels of their own. Skipped, saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BattleWindowTests : GameWindowTest
{
    public BattleWindowTests() : base("battle-window-test") { }

    [SkippableFact]
    public void MidBattleTheFightersTheirHitsNumbersAndBarsAreInView()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        using (host)
        {
            host.SetTargetFps(0);
            var world = host.World;
            bool inBattle = false;
            using var battle = new Subscription(EventManager.OnBattleStateChange.Subscribe(on => inBattle = on));
            StartGame(host);
            // The walk to the first battle tile at triple speed: fewer software-drawn frames; the battle at real speed.
            Assert.True(GameTimeRuns.RunUntil(host, () => BattleSceneBehaviour.m_InLevel, TimeSpan.FromSeconds(120)), "no level started");
            world.Clock.TimeScale = 3f;
            Assert.True(GameTimeRuns.RunUntil(host, () => inBattle, TimeSpan.FromSeconds(240)), "no battle started");
            world.Clock.TimeScale = 1f;

            // Mid-battle: numbers of two styles up at once, and an arrow flying or a hit effect playing.
            Assert.True(GameTimeRuns.RunUntil(host, () => !inBattle || (Styles(world).Count >= 2 && Hits(world).Count > 0), TimeSpan.FromSeconds(60)),
                "no moment with two styles of numbers and a hit in flight or playing");
            Assert.True(inBattle, "the battle ended before two styles of numbers and a hit were up together");
            var shot = Shot(host, "battle.png");
            File.Copy(Path.Combine(m_Directory, "battle.png"), Path.Combine(Path.GetTempPath(), "battle-window-last.png"), true);
            var camera = Camera.Main!;
            var numbers = Numbers(world);
            var hits = Hits(world);
            var fighters = BattleSceneBehaviour.Attackers.Concat(BattleSceneBehaviour.Defenders)
                .Where(f => f != null && !f.IsDie && !f.IsPet).Distinct().ToList();
            var bars = fighters.Select(f => (Fighter: f, Bar: f.m_HPAttribute?.m_HPAdapter as HPAdapter))
                .Where(p => p.Bar is { IsVisiable: true }).Select(p => (p.Fighter, Bar: p.Bar!)).ToList();

            // The battle field view, close enough for the numbers to be read.
            Assert.True(TBOrbitHelper.Instance.m_IsBattleScene);
            Assert.InRange(Vector3.Distance(camera.Transform.Position, OrbitCamera.Main!.Centre), 10f, 32f);

            // The fighters: hiding their meshes changes the picture where each stands.
            var meshes = fighters.SelectMany(f => f.SceneObject.GetComponentsInChildren<SkinnedRenderer>()).Select(r => r.SceneObject);
            var withoutFighters = ShotWithout(host, meshes, "nofighters.png");
            Assert.Contains(fighters, f => f.IsAttacker);
            Assert.Contains(fighters, f => !f.IsAttacker);
            foreach (var fighter in fighters)
            {
                var at = camera.WorldToScreen(fighter.Transform.Position + Engine.Maths.Axes.Up);
                Assert.True(at.Z > 0 && at.X is > 0 and < 1280 && at.Y is > 0 and < 720, $"{fighter.Name} is off screen at {at}");
                int own = WindowPictures.Differing(shot, withoutFighters, Box(at, 40f, 50f));
                Assert.True(own > 30, $"{fighter.Name} shows {own} pixels of its own");
            }

            // The arrow or the hit effect: on screen and drawn.
            var withoutHits = ShotWithout(host, hits, "nohits.png");
            int hitPixels = hits.Sum(h => WindowPictures.Differing(shot, withoutHits, Box(camera.WorldToScreen(h.Transform.Position), 30f, 30f)));
            Assert.True(hitPixels > 4, $"the arrows and hit effects show {hitPixels} pixels");

            // The bars of the party's life and the monsters': each shows its own pixels over its fighter.
            Assert.Contains(bars, b => b.Fighter.IsAttacker);
            Assert.Contains(bars, b => !b.Fighter.IsAttacker);
            var withoutBars = ShotWithout(host, bars.Select(b => b.Bar.SceneObject), "nobars.png");
            foreach (var (fighter, bar) in bars)
            {
                var rect = bar.GetComponent<UIRect>()!.GetScreenRect();
                int own = WindowPictures.Differing(shot, withoutBars, rect);
                Assert.True(own > rect.Size.X * rect.Size.Y / 16, $"the bar of {fighter.Name} at {rect} shows {own} pixels");
            }

            // The numbers: two styles, each of a readable size and drawn.
            var withoutNumbers = ShotWithout(host, numbers.Select(n => n.SceneObject), "nonumbers.png");
            var drawnStyles = new HashSet<(int, bool)>();
            foreach (var number in numbers)
            {
                var line = number.DamageTexts.First(t => t.Text.Length > 0);
                var rect = line.GetComponent<UIRect>()!.GetScreenRect();
                Assert.True(line.FontSize >= 28, $"'{line.Text}' is set in {line.FontSize}");
                if (WindowPictures.Differing(shot, withoutNumbers, rect) > 20) drawnStyles.Add(StyleOf(number));
            }
            Assert.True(drawnStyles.Count >= 2, $"numbers of {drawnStyles.Count} style(s) drawn");
        }
    }

    /// <summary>The numbers on screen now.</summary>
    private static List<DamageAdapter> Numbers(World world) =>
        world.FindAll<DamageAdapter>().Where(n => n.IsVisiable && n.DamageTexts.Any(t => t.Text.Length > 0)).ToList();

    /// <summary>A number's style: its outcome's line, and the side it was dealt to (the colours of the plain line).</summary>
    private static (int Line, bool Party) StyleOf(DamageAdapter number) =>
        (number.DamageTexts.ToList().FindIndex(t => t.Text.Length > 0), number.Holder is { IsAttacker: true });

    private static HashSet<(int, bool)> Styles(World world) => Numbers(world).Select(StyleOf).ToHashSet();

    /// <summary>The arrows in flight and the hit effects still sparking, where the camera sees them.</summary>
    private static List<SceneObject> Hits(World world)
    {
        var camera = Camera.Main;
        if (camera == null) return [];
        bool inView(Vector3 p)
        {
            var at = camera.WorldToScreen(p);
            return at.Z > 0 && at.X is > 20 and < 1260 && at.Y is > 20 and < 700;
        }
        var arrows = BattleSceneBehaviour.m_FightInfos.OfType<Ammoable>().Select(a => a.SceneObject);
        var sparks = world.FindAll<ParticleSystem>().Where(p => p.ParticleCount > 2 &&
            p.Transform.Parent?.SceneObject.Name.EndsWith("Hit(Clone)", StringComparison.Ordinal) == true).Select(p => p.SceneObject);
        return arrows.Concat(sparks).Where(o => o.ActiveInHierarchy && inView(o.Transform.Position)).ToList();
    }

    private static UIRectangle Box(Vector3 at, float halfWidth, float halfHeight) =>
        new(new Vector2(at.X - halfWidth, at.Y - halfHeight), new Vector2(2 * halfWidth, 2 * halfHeight));

    private Texture Shot(WindowHost host, string name)
    {
        var path = Path.Combine(m_Directory, name);
        Assert.True(host.SaveScreenshot(path));
        return TextureFiles.FromPng(File.ReadAllBytes(path))!;
    }

    private Texture ShotWithout(WindowHost host, IEnumerable<SceneObject> hidden, string name) =>
        WindowPictures.ShotWithout(host, hidden, n => Shot(host, n), name);
}
