/*
 * Runs the started-up game frame by frame on content that forces a defeat and checks what follows
 * it. PlayUntilRetry listens to the battle and level events, drives the host until a level starts
 * after a loss, and returns the ends heard, the length of the first fight and the run. The strong
 * monsters lead to a lost fight and a restored party, the weapons without reach to a fight cut off
 * by time.
 */
using Engine.Diagnostics;
using GameFramwork;
using Game.Tests.Startup;

namespace Game.Tests.Battle.States;

/// <summary>The whole game headless with battles the party cannot win: the level is lost and the party comes back.</summary>
[Collection("GameStatics")]
public sealed class LostLevelTests : IClassFixture<BattleVariantContent>
{
    private readonly BattleVariantContent m_Content;

    public LostLevelTests(BattleVariantContent content) => m_Content = content;

    /// <summary>Plays from the start until the level after the first lost one has started; the ends heard, and the
    /// battle time from the first fight's start to the first end.</summary>
    private (List<bool> Ends, float FightTime, StartupRun Run) PlayUntilRetry(string packaged)
    {
        // The run is handed back still alive so that tests can inspect the new level; the caller
        // has to dispose it.
        var run = new StartupRun(m_Content.Startup, packaged);
        var watch = new StartupWatch(run.Host);
        Assert.True(watch.Run(60, playerPresent: false, out string started), started);
        var ends = new List<bool>();
        float fightStart = -1f, fightTime = -1f;
        bool retried = false;
        // The minus one means no fight yet, so later battles do not move the starting time.
        EventManager.OnBattleStateChange.AddEventHandler(on => { if (on && fightStart < 0f) fightStart = BattleSceneBehaviour.FixedTime; });
        EventManager.OnLevelEnd.AddEventHandler(win =>
        {
            // The count is tested before the end is added, so the time is taken at the first end
            // and left alone afterwards.
            if (ends.Count == 0) fightTime = BattleSceneBehaviour.FixedTime - fightStart;
            ends.Add(win);
        });
        // Starts before a loss do not count: ends must already hold a false.
        EventManager.OnLevelStart.AddEventHandler(() => retried |= ends.Contains(false));
        // At most 18000 frames, so a level that never restarts fails the assertion below instead
        // of hanging the test.
        for (int frame = 0; frame < 30 * 600 && !retried; frame++) run.Host.RunFrame();
        Assert.True(retried, "no level was started again after a loss");
        return (ends, fightTime, run);
    }

    [Fact]
    public void ALostBattleEndsTheLevelAndBothCharactersStartTheNextTryOnTheirFeet()
    {
        var (ends, _, run) = PlayUntilRetry(m_Content.Strong);
        using (run)
        {
            Assert.Equal(new[] { false }, ends);
            Assert.Null(BattleSceneBehaviour.Instance.NeedCureTarget);
            foreach (var member in new AttackerBehaviour[] { PlayerBehaviour.BattlePlayer!, GirlBehaviour.BattlePlayer! })
            {
                var hp = member.m_HPAttribute!;
                Assert.False(hp.IsDie);
                Assert.Equal(hp.MaxLife, hp.CurLife);
            }
            run.Host.RunFrames(30);
            // The panel shows the party back at full life and the fight's state.
            string Label(string name) => run.Host.World.FindAll<Engine.UI.UIText>().First(t => t.SceneObject.Name == name).Text;
            var boyLife = PlayerBehaviour.BattlePlayer!.m_HPAttribute!.MaxLife.ToString();
            // EndsWith leaves room for text before the numbers; a maximum of 500 would have to end
            // in "500/500".
            Assert.EndsWith($"{boyLife}/{boyLife}", Label("Boy"), StringComparison.Ordinal);
            Assert.NotEmpty(Label("State"));
            Assert.IsNotType<DeathState>(PlayerBehaviour.BattlePlayer!.CurAIState);
            Assert.IsNotType<DeathState>(GirlBehaviour.BattlePlayer!.CurAIState);
        }
    }

    [Fact]
    public void AFightInWhichNobodyCanStrikeIsGivenUpAfterItsBoundAndTheLevelIsLost()
    {
        var (ends, fightTime, run) = PlayUntilRetry(m_Content.Unreachable);
        using (run)
        {
            Assert.Equal(new[] { false }, ends);
            // The fight may run up to one second past 120, measured in the battle's fixed time.
            Assert.InRange(fightTime, 120f, 121f);
            Assert.False(BattleSceneBehaviour.InBattle);
            // The warning tells a fight given up from one lost by deaths, which would also report
            // a single false.
            Assert.Contains(run.Messages(LogSeverity.Warning), m => m.Contains("battle is given up", StringComparison.Ordinal));
        }
    }
}
