/*
 * Drives the event buttons of map tiles from the boy's position to the press and its result. The
 * constructor registers the button template, readies the boy and records the raised events in
 * m_Raised, in order. Tile then puts a tile with a collecting prop on the map, and Walk brings the
 * boy into the one state in which these tests see a press accepted. The last test leaves the map
 * aside and checks where a button is drawn when its anchor is off the screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.PlayerEvents;

/// <summary>The event buttons of player-event tiles: shown by the boy's distance, pressed, paid for, hidden for the others.</summary>
[Collection("GameStatics")]
public sealed class PlayerEventButtonTests : HostedTest
{
    private readonly GameFramwork.Map m_Map;
    private readonly PlayerBehaviour m_Boy;
    /// <summary>
    /// Events in the order they were raised, as short texts; tests clear it before the step they
    /// want to look at alone.
    /// </summary>
    private readonly List<string> m_Raised = new();

    /// <summary>
    /// The template has to be in the pool before Tile runs, because Tile hands out the tile's
    /// button as soon as the model is set.
    /// </summary>
    public PlayerEventButtonTests()
    {
        Player.IsGameStart = true;
        m_Map = GameFramwork.Map.Instance;
        // The pool's template lives under an inactive holder, as the pools' templates do.
        var holder = new SceneObject("Holder", Host.World);
        holder.SetActive(false);
        var template = new SceneObject("PlayerEventAdapter", Host.World);
        template.Transform.SetParent(holder.Transform, false);
        template.AddComponent<PlayerEventAdapter>();
        var button = new SceneObject("Button", Host.World);
        button.Transform.SetParent(template.Transform, false);
        button.AddComponent<UIRect>();
        button.AddComponent<Button>();
        ResLoader.m_ResPool[PlayerEventAdapter.TemplateName] = new ResPool(PlayerEventAdapter.TemplateName, template);

        var boy = new SceneObject("Boy", Host.World);
        boy.AddComponent<NavigationAgent>();
        m_Boy = boy.AddComponent<PlayerBehaviour>();
        m_Boy.SetBattlePlayer();
        m_Boy.Init(new Character { Sid = 1 }, BattleCamp.Attacker);

        EventManager.ShowMapEventBtn.AddEventHandler(_ => m_Raised.Add("show"));
        // Grants the cost without looking at any strength, by calling straight back into the
        // button. What follows "cost" in m_Raised is therefore the button's own decision: a move,
        // or a toast.
        EventManager.PlayerEventStrengthCost.AddEventHandler((go, type) =>
        {
            m_Raised.Add("cost " + type);
            go(type);
        });
        EventManager.MoveToPlayerControlEvenPos.AddEventHandler((type, index) => m_Raised.Add($"move {type} {index}"));
        FramworkEventManager.ToastWarning.AddEventHandler(text => m_Raised.Add("toast " + text));
    }

    /// <summary>A player-event tile object at the centre of grid cell (2, <paramref name="row"/>), its button ready.</summary>
    private (GridInfo Tile, EventTriggerInfo Info, PlayerEventAdapter Button) Tile(int row, int index)
    {
        var tile = m_Map.GridInfos[2, row];
        var root = new SceneObject("Tile" + row, Host.World);
        // The distance checks measure from the tile's centre, so the object stands exactly there.
        root.Transform.Position = tile.CenterPosition;
        var info = root.AddComponent<EventTriggerInfo>();
        info.PlayerEventIndex = index;
        var prop = new SceneObject("Prop", Host.World);
        prop.Transform.SetParent(root.Transform, false);
        // This prop makes the tile a collecting one, which is why the recorded events name
        // PlayerCollect.
        prop.AddComponent<CollectCameraArchor>();
        tile.SetModel(info);
        m_Map.PlayerEventGrids.Add(tile);
        return (tile, info, info.m_Button!);
    }

    /// <summary>
    /// Puts the boy on the way to cell (2, 20), far from the tiles under test. Without it a press
    /// ends in the toast instead of the move.
    /// </summary>
    private void Walk()
    {
        var walk = (NormalMoveToEventState)m_Boy.m_AIStateDic[AIStateTypeEnum.NormalMove];
        walk.SetEventGrid(m_Map.GridInfos[2, 20], 0);
        Assert.True(m_Boy.SwitchToState(walk));
    }

    /// <summary>
    /// The limit is 25 units and belongs to the shown side: 25 shows, 25.1 does not. The row with
    /// -40 makes sure the distance counts without its sign, since a plain comparison would take -40
    /// for near.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(24.9f, true)]
    [InlineData(25f, true)]
    [InlineData(25.1f, false)]
    [InlineData(-40f, false)]
    public void TheButtonShowsWhileTheBoyIsWithinATileOfIt(float along, bool shown)
    {
        var (tile, _, button) = Tile(4, 0);
        Assert.False(button.IsShown);
        m_Boy.Transform.Position = tile.CenterPosition + new Vector3(0, 0, along);
        // The map compares the boy's position with its PlayerEventGrids only when asked, so the
        // check is called by hand after he is moved.
        m_Map.CheckEnterPlayerEventGrid();
        Assert.Equal(shown, button.IsShown);
        Assert.Equal(shown ? new[] { "show" } : Array.Empty<string>(), m_Raised.ToArray());
        // Showing a shown button again announces nothing.
        m_Map.CheckEnterPlayerEventGrid();
        // The count stays at 1 after the second check, since only the change from hidden to shown
        // raises the event.
        Assert.Equal(shown ? 1 : 0, m_Raised.Count);
    }

    [Fact]
    public void APressWhileWalkingSendsThePartyAndHidesEveryButtonUntilTheEventEnds()
    {
        var (tile, info, button) = Tile(4, 0);
        // Row 5 is next to the boy's row 4 and comes into reach with it; row 12 is eight rows away
        // and stays out. The two show later which hidden buttons come back.
        var (_, _, near) = Tile(5, 1);
        var (_, _, far) = Tile(12, 2);
        Walk();
        m_Boy.Transform.Position = tile.CenterPosition;
        m_Map.CheckEnterPlayerEventGrid();
        Assert.True(button.IsShown && near.IsShown && !far.IsShown);
        // Two buttons have just announced themselves; dropping those entries leaves only what the
        // press raises.
        m_Raised.Clear();

        button.m_Button!.Press();

        // The cost is asked before the move is sent, and the move carries the tile's
        // PlayerEventIndex, here 0.
        Assert.Equal(new[] { "cost PlayerCollect", "move PlayerCollect 0" }, m_Raised);
        Assert.True(info.IsTrigger);
        Assert.False(button.IsShown || near.IsShown || far.IsShown);
        // Walking on shows nothing of the used event.
        button.ShowSelf(true);
        Assert.False(button.IsShown);
        // The event's end brings the others back as they were.
        EventManager.OnOthertPlayerEventEnter.BroadCastEvent(true);
        // The near button returns because it was shown before the press. The far one was hidden
        // then and stays so, and the pressed one is held back by its used trigger.
        Assert.True(near.IsShown);
        Assert.False(button.IsShown || far.IsShown);

        // Only the tile's return to its pool makes its button usable again, hidden until the boy comes near.
        info.OnReturnThis();
        // Clearing IsTrigger is what lets ShowSelf work again below; the return itself does not
        // show the button.
        Assert.False(info.IsTrigger);
        Assert.False(button.IsShown);
        button.ShowSelf(true);
        Assert.True(button.IsShown);
    }

    [Fact]
    public void APressWhileThePartyIsBusyOnlyWarnsAndAHiddenButtonTakesNoPress()
    {
        var (tile, info, button) = Tile(4, 0);
        // The button has not been shown yet, so the press ends before even the cost is asked.
        button.OnClick();
        Assert.Empty(m_Raised);

        button.ShowSelf(true);
        m_Raised.Clear();
        // Idle is not walking, so the payment goes through but the callback answers with a toast
        // and sends nobody.
        m_Boy.SwitchToState(AIStateTypeEnum.NormalIdle);
        button.OnClick();
        Assert.Equal(2, m_Raised.Count);
        Assert.Equal("cost PlayerCollect", m_Raised[0]);
        Assert.StartsWith("toast ", m_Raised[1]);
        // A refused press leaves the trigger unused and the button on screen, so the player can
        // press again once the party walks.
        Assert.False(info.IsTrigger);
        Assert.True(button.IsShown);
        Assert.Same(tile, m_Map.PlayerEventGrids[0]);
    }

    [Fact]
    public void APropWithoutATriggerInfoSaysSoAndItsButtonTakesNoPress()
    {
        // There is no EventTriggerInfo on this object or above it, so the group reports the lack
        // but still makes its button.
        var prop = new SceneObject("Lonely", Host.World);
        var mine = prop.AddComponent<PlayerMineGroup>();
        Assert.Contains("请给手动事件地图添加EventTriggerInfo脚本", Messages(Engine.Diagnostics.LogSeverity.Error));
        var button = mine.m_EnterButton!;
        Assert.Equal(AIStateTypeEnum.PlayerMining, button.m_PlayerEventType);
        // Switched on directly, so that the refusal below comes from the missing info and not from
        // the button being hidden.
        button.SceneObject.SetActive(true);
        button.OnClick();
        Assert.DoesNotContain(m_Raised, r => r.StartsWith("cost", StringComparison.Ordinal));
    }

    [Fact]
    public void OffTheRightEdgeTheButtonStaysFiftyPixelsInAtTheHeightItLeftWith()
    {
        var eye = new SceneObject("Eye", Host.World);
        var camera = eye.AddComponent<Camera>();
        camera.IsMain = true;
        Host.RunFrame();
        var (_, _, button) = Tile(4, 0);
        var anchor = new SceneObject("Anchor", Host.World).Transform;
        button.SetAnchorTransform(anchor);
        int width = camera.PixelWidth;

        anchor.Position = new Vector3(0, 0, 10);
        button.UpdatePosition();
        // While the anchor is in view no height is held, and m_LastY stays at 0.
        Assert.Equal(0f, button.m_LastY);

        anchor.Position = new Vector3(100, 1, 10);
        // Taken before the update: this is the anchor's height on the screen at the moment it
        // leaves.
        float leftAt = camera.WorldToScreen(anchor.Position).Y;
        button.UpdatePosition();
        Assert.Equal(width - PlayerEventAdapter.EdgeInset, button.Transform.Position.X, 3);
        Assert.Equal(leftAt, button.Transform.Position.Y, 3);

        anchor.Position = new Vector3(100, 5, 10);
        button.UpdatePosition();
        // The anchor rose from 1 to 5 while out of view, yet the button keeps the height stored on
        // leaving.
        Assert.Equal(leftAt, button.Transform.Position.Y, 3);

        anchor.Position = new Vector3(-100, 5, 10);
        button.UpdatePosition();
        // The left edge uses the same inset, counted from 0 instead of from the width.
        Assert.Equal(PlayerEventAdapter.EdgeInset, button.Transform.Position.X, 3);
    }
}
