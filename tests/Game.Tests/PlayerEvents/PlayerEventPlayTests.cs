/*
 * Plays the rules behind the player events without a screen, by calling Press, Reel and Step with
 * chosen times. The fishing bar and the strength pool are tested alone. Felling, mining and
 * collecting first need their tile set on the map with SetPlayerEventGrid, because the events look
 * up their props there when constructed. The last test joins a tile's button, the walking boy and
 * PlayerEventPlay to see when strength is taken. The signals raised on the way are compared in
 * order.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;
using HotScripts;

namespace Game.Tests.PlayerEvents;

/// <summary>The scripts' mini-games: the fishing bar's window, the strength pool, felling and mining by presses.</summary>
[Collection("GameStatics")]
public sealed class PlayerEventPlayTests : HostedTest
{
    private readonly List<string> m_Signals = new();

    public PlayerEventPlayTests()
    {
        EventManager.PlayFellingAnimation.AddEventHandler((state, index) => m_Signals.Add($"felling {state} {index}"));
        EventManager.ChangePlayerMiningState.AddEventHandler(state => m_Signals.Add("mining " + state));
    }

    /// <summary>
    /// A bar with known window centres instead of random ones. One centre is taken at the start and
    /// one after a missed reel that leaves the fish on; an empty queue throws, so a test has to
    /// pass as many as it will use.
    /// </summary>
    private static PlayerEventFishingBar Bar(params float[] centres)
    {
        var queue = new Queue<float>(centres);
        return new PlayerEventFishingBar(speed: 0.5f, windowWidth: 0.2f, timeLimit: 10f, () => queue.Dequeue());
    }

    /// <summary>
    /// At speed 0.5 the fish needs 2 seconds for the bar and then turns back. After 2.5 seconds it
    /// has run 1.25, which is 0.25 back from the end, or 0.75; after 4.5 seconds it has run 2.25
    /// and is at 0.25 on its second way out.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2.0f, 1.0f)]
    [InlineData(2.5f, 0.75f)]
    [InlineData(4.5f, 0.25f)]
    public void TheFishRunsToAndFroAlongTheBar(float seconds, float expected)
    {
        var bar = Bar(0.5f);
        for (int i = 0; i < (int)(seconds * 10); i++) bar.Step(0.1f);
        Assert.Equal(expected, bar.Marker, 3);
    }

    [Fact]
    public void AReelInsideTheWindowCatchesAndOutsideMovesTheWindowUntilTheFishEscapes()
    {
        var bar = Bar(0.9f, 0.3f, 0.6f);
        Assert.Equal(0.9f, bar.WindowCentre);
        bar.Step(1.59f); // the fish at 0.795: just outside [0.8, 1]
        Assert.False(bar.IsInside);
        Assert.Equal(FishingReel.Missed, bar.Reel());
        Assert.Equal(0.3f, bar.WindowCentre);
        bar.Step(0.02f); // 0.805
        // The window is now [0.2, 0.4], so 0.805 misses again and the window moves on to 0.6.
        Assert.Equal(FishingReel.Missed, bar.Reel());
        // The third miss ends the game. It draws no further centre, as the queue is empty by now.
        Assert.Equal(FishingReel.Escaped, bar.Reel());
        Assert.Equal(FishingReel.Ignored, bar.Reel());

        var lucky = Bar(0.1f);
        // 0.3 seconds at speed 0.5 put the fish at 0.15, inside the window [0, 0.2].
        lucky.Step(0.3f);
        Assert.True(lucky.IsInside);
        Assert.Equal(FishingReel.Caught, lucky.Reel());
        Assert.Equal(FishingReel.Ignored, lucky.Reel());
        // Twice the time limit passes, but a result once decided is not overwritten by the time
        // running out.
        lucky.Step(20f);
        Assert.Equal(FishingReel.Caught, lucky.Result);
    }

    [Fact]
    public void TheWindowStaysOnTheBarAndTheFishEscapesWhenTheTimeIsUp()
    {
        var bar = Bar(0f, 1f);
        // A centre of 0 would leave half the window off the bar, so it is pushed in by half the
        // width, 0.2 / 2 = 0.1.
        Assert.Equal(0.1f, bar.WindowCentre, 5);
        bar.Step(9.9f);
        Assert.False(bar.IsDecided);
        // Completes the 10 seconds of the limit; at 9.9 the game was still open.
        bar.Step(0.1f);
        Assert.Equal(FishingReel.Escaped, bar.Result);
    }

    [Fact]
    public void StrengthIsSpentOnlyWhenThereIsEnoughAndComesBackOverTime()
    {
        var strength = new PlayerEventStrength();
        // A new pool is full, so this leaves exactly 2.
        Assert.True(strength.TrySpend(PlayerEventStrength.Maximum - 2));
        Assert.False(strength.TrySpend(3));
        // The refused 3 took nothing, not even the 2 that were there.
        Assert.Equal(2, strength.Current);
        // Two and a half intervals give back two whole points: 2 + 2 = 4.
        strength.Step(PlayerEventStrength.RegainSeconds * 2.5f);
        Assert.Equal(4, strength.Current);
        // Far more intervals than points are missing, so the pool must stop at its maximum.
        strength.Step(PlayerEventStrength.RegainSeconds * 1000f);
        Assert.Equal(PlayerEventStrength.Maximum, strength.Current);
    }

    private static SceneObject Part(World world, string name, Transform parent, bool active = true)
    {
        var obj = new SceneObject(name, world);
        obj.Transform.SetParent(parent, false);
        obj.SetActive(active);
        return obj;
    }

    [Fact]
    public void ThreeChopsCutATreeIntoItsPiecesAndTheLastTreeEndsTheFelling()
    {
        var map = GameFramwork.Map.Instance;
        var root = new SceneObject("Felling", Host.World);
        var info = root.AddComponent<EventTriggerInfo>();
        var trees = Part(Host.World, "TreesTransform", root.Transform);
        // Three trees stand on the tile but the event awards two, so the third shows that felling
        // stops at the award count. In a trunk only the first of the four parts is active, which
        // means uncut.
        for (int t = 0; t < 3; t++)
        {
            var trunk = Part(Host.World, "TreeTrunk", Part(Host.World, "Tree" + t, trees.Transform).Transform);
            for (int p = 0; p < 4; p++) Part(Host.World, "Part" + p, trunk.Transform, active: p == 0);
        }
        Part(Host.World, "Halo", root.Transform, active: false);
        // Added after the parts, so that they exist when the controller looks for them by name.
        Part(Host.World, "Controller", root.Transform).AddComponent<FellingTreeController>();
        var tile = map.GridInfos[1, 1];
        tile.SetModel(info);
        map.SetPlayerEventGrid(tile);

        var felling = new PlayerEventFelling(new MapEvent { Sid = 1301, Type = 13, AwardCount = 2 });
        Assert.Equal(2, felling.TreeCount);
        var parts = map.GetFellingTreesGroup()!;
        // Six chops are three for each of the two trees. The step of ChopTime finishes the swing,
        // without which the next press would be ignored like the second one here.
        for (int chop = 0; chop < 6; chop++)
        {
            felling.Press();
            felling.Press(); // still swinging: not taken
            felling.Step(PlayerFellingState.ChopTime);
        }
        // A cut trunk has its whole part off and its three pieces on; the third tree keeps the
        // standing pattern.
        Assert.Equal(new[] { false, true, true, true }, parts[0].TreeTrunkParts.Select(p => p.ActiveSelf));
        Assert.Equal(new[] { false, true, true, true }, parts[1].TreeTrunkParts.Select(p => p.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false }, parts[2].TreeTrunkParts.Select(p => p.ActiveSelf));
        Assert.Equal(2, felling.AwardCount);
        felling.Step(0.01f);
        Assert.True(felling.IsOver);
        // The index counts the chops on the current tree and starts again at 0 with the second
        // one. Six entries for twelve presses also prove that the presses during a swing raised
        // nothing.
        Assert.Equal(new[] { "felling Felling 0", "felling Felling 1", "felling Felling 2", "felling Felling 0",
            "felling Felling 1", "felling Felling 2", "felling End 0" }, m_Signals);
    }

    [Fact]
    public void AMiningEventWhoseMineralHasNoRowFailsItsSwingAndEndsWithoutAward()
    {
        var map = GameFramwork.Map.Instance;
        var tile = map.GridInfos[1, 1];
        // No mineral row has the number 77, so the event is built without an ore and can only
        // fail.
        tile.PlayerMapEvent = new MapEvent { Sid = 1201, Type = 12, MonsterSids = "77" };
        map.SetPlayerEventGrid(tile);

        var mining = new PlayerEventMining(tile.PlayerMapEvent);
        Assert.Contains("手动挖矿事件的矿石不存在:77", Messages(Engine.Diagnostics.LogSeverity.Error));
        // The party has not reached the mineral yet, so this press is dropped without a signal.
        mining.Press();
        Assert.Empty(m_Signals);
        // Nobody walks in this test; the event becomes ready because the time allowed for the
        // approach is used up.
        mining.Step(PlayerEventMining.ApproachLimit);
        Assert.True(mining.IsReady);
        mining.Press();
        // Falls into the running swing and is ignored, which is why FailMining appears only once
        // below.
        mining.Press();
        mining.Step(PlayerEventMining.SwingTime);
        Assert.True(mining.IsOver);
        Assert.Equal(0, mining.AwardCount);
        Assert.Equal("PEvent_NoOre", mining.Message);
        Assert.Equal(new[] { "mining PreMining", "mining FailMining", "mining End" }, m_Signals);
    }

    [Fact]
    public void ACollectingTileWithoutItsPropSaysSoAndTheEventEndsAtOnceWithNothing()
    {
        var map = GameFramwork.Map.Instance;
        var tile = map.GridInfos[1, 1];
        // The tile has its trigger info but neither fruit nor a collecting prop, so both lookups
        // come back empty and are logged.
        tile.SetModel(new SceneObject("Bare", Host.World).AddComponent<EventTriggerInfo>());
        map.SetPlayerEventGrid(tile);
        var ends = new List<string>();
        EventManager.PlayCollectEndSignal.AddEventHandler(end => ends.Add("fruit " + end));
        EventManager.PlayCollectAnimation.AddEventHandler(end => ends.Add("party " + end));

        var collecting = new PlayerEventCollecting(new MapEvent { Sid = 1401, Type = 14 });
        Assert.Contains("playerFruitGroup in Map is null", Messages(Engine.Diagnostics.LogSeverity.Normal));
        Assert.Contains("playerCollectGroup is null", Messages(Engine.Diagnostics.LogSeverity.Normal));
        collecting.Press();
        // With no fruit to take, the first step already ends the picking. The party's own end
        // follows only after EndDelay.
        collecting.Step(0.1f);
        Assert.Equal(new[] { "fruit True" }, ends);
        collecting.Step(PlayerEventCollecting.EndDelay);
        Assert.True(collecting.IsOver);
        Assert.Equal(0, collecting.AwardCount);
        Assert.Equal(new[] { "fruit True", "party True" }, ends);
    }

    [Fact]
    public void AButtonIsPaidForWithTheEventsStrengthAndWithoutEnoughTheToastSaysSo()
    {
        // From here to the shown button the scene is built as a press needs it: template in the
        // pool, boy walking, tile listed on the map, button visible. PlayerEventPlay is then
        // called directly in place of a press.
        Player.IsGameStart = true;
        var holder = new SceneObject("Holder", Host.World);
        holder.SetActive(false);
        var template = new SceneObject(PlayerEventAdapter.TemplateName, Host.World);
        template.Transform.SetParent(holder.Transform, false);
        template.AddComponent<PlayerEventAdapter>();
        ResLoader.m_ResPool[PlayerEventAdapter.TemplateName] = new ResPool(PlayerEventAdapter.TemplateName, template);
        var boy = new SceneObject("Boy", Host.World);
        boy.AddComponent<Engine.Navigation.NavigationAgent>();
        var player = boy.AddComponent<PlayerBehaviour>();
        player.SetBattlePlayer();
        player.Init(new Character { Sid = 1 }, BattleCamp.Attacker);
        var walk = (NormalMoveToEventState)player.m_AIStateDic[AIStateTypeEnum.NormalMove];
        var map = GameFramwork.Map.Instance;
        walk.SetEventGrid(map.GridInfos[2, 20], 0);
        Assert.True(player.SwitchToState(walk));

        var tile = map.GridInfos[2, 4];
        var root = new SceneObject("Tile", Host.World);
        var info = root.AddComponent<EventTriggerInfo>();
        var prop = new SceneObject("Prop", Host.World);
        prop.Transform.SetParent(root.Transform, false);
        prop.AddComponent<CollectCameraArchor>();
        tile.SetModel(info);
        // The price is read from the tile's event, so one start costs 12.
        tile.PlayerMapEvent = new MapEvent { Sid = 1401, Type = 14, CostStrength = 12 };
        map.PlayerEventGrids.Add(tile);
        info.m_Button!.ShowSelf(true);

        var play = new PlayerEventPlay();
        var went = new List<AIStateTypeEnum>();
        var toasts = new List<string>();
        FramworkEventManager.ToastWarning.AddEventHandler(toasts.Add);
        play.OnStrengthCost(went.Add, AIStateTypeEnum.PlayerCollect);
        play.OnStrengthCost(went.Add, AIStateTypeEnum.PlayerCollect);
        // Two starts are paid: 2 * 12 = 24.
        Assert.Equal(PlayerEventStrength.Maximum - 24, play.Strength.Current);
        play.OnStrengthCost(went.Add, AIStateTypeEnum.PlayerCollect);
        // The third start is refused before the callback, so the button never gets to send the
        // party. This holds for a maximum from 24 to 35, where two payments fit and a third does
        // not.
        Assert.Equal(2, went.Count);
        Assert.Equal(new[] { "PEvent_NoStrength" }, toasts);
        Assert.Equal(PlayerEventStrength.Maximum - 24, play.Strength.Current);

        // Not walking: the button's own warning follows, and nothing is taken.
        player.SwitchToState(AIStateTypeEnum.NormalIdle);
        play.OnStrengthCost(went.Add, AIStateTypeEnum.PlayerCollect);
        // The callback is still called, since the button gives the warning itself, but the pool is
        // left alone.
        Assert.Equal(3, went.Count);
        Assert.Equal(PlayerEventStrength.Maximum - 24, play.Strength.Current);
    }
}
