/*
 * Checks who receives a tap at the centre of the screen: a collectible, a toast or a button in
 * front. The constructor sets up a level with a queued event, a main camera and the boy, and
 * collects the toasts shown. Collectible places a box ahead of the camera and Tap presses and
 * releases over it; the tests then read the clicked object, the boy's state and the toasts. The
 * boy takes the tap when he is in his walking state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>Taps through the main camera on collectibles of the scenery while the boy walks to an event.</summary>
[Collection("GameStatics")]
public sealed class TapToCollectTests : HostedTest
{
    private readonly PlayerBehaviour m_Boy;
    private readonly List<string> m_Toasts = new();

    public TapToCollectTests()
    {
        Player.IsGameStart = true;
        var controller = BattleSceneBehaviour.Instance;
        var map = GameFramwork.Map.Instance;
        map.m_EventGridInfos.Enqueue(map.GridInfos[2, 20]);
        BattleSceneBehaviour.m_InLevel = true;
        var camera = new SceneObject("Main Camera", Host.World);
        // The camera is level with y = 1 and 20 units in front of the collectibles, which share
        // its x of 50, so the middle of the screen points at a box placed at that height.
        camera.Transform.Position = new Vector3(50, 1, -20);
        camera.AddComponent<Camera>().IsMain = true;
        m_Boy = new SceneObject("Boy", Host.World).AddComponent<PlayerBehaviour>();
        m_Boy.SetBattlePlayer();
        m_Boy.Init(new Character { Sid = 1 }, BattleCamp.Attacker);
        FramworkEventManager.ToastWarning.AddEventHandler(m_Toasts.Add);
        _ = controller;
    }

    /// <summary>
    /// The box is 4 units wide each way around its centre: at y = 1 it spans heights -1 to 3.
    /// </summary>
    private SceneObject Collectible(string name, float y)
    {
        var obj = new SceneObject(name, Host.World);
        obj.Layer = Host.World.Layers.NameToLayer(BattleSceneBehaviour.ClickAwardLayer);
        obj.Transform.Position = new Vector3(50, y, 0);
        obj.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        return obj;
    }

    private void Tap()
    {
        var screen = Host.World.Rendering.Screen;
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        Host.InputScript = input => input.SetPointer(centre, true);
        // Press and release get a frame each, since input set twice before one frame would show
        // just the release. The script stays set to released afterwards, so a following Tap begins
        // with a fresh press.
        Host.RunFrame();
        Host.InputScript = input => input.SetPointer(centre, false);
        Host.RunFrame();
    }

    [Fact]
    public void ATapOnACollectibleSendsTheWalkingBoyToIt()
    {
        var walk = (NormalMoveToEventState)m_Boy.m_AIStateDic[AIStateTypeEnum.NormalMove];
        // The walk is given its tile before the switch, so the state has a destination when it is
        // entered.
        walk.SetEventGrid(GameFramwork.Map.Instance.GridInfos[2, 20], 0);
        m_Boy.SwitchToState(walk);
        var mushroom = Collectible("mushroom_01", 1);
        Tap();
        Assert.Same(mushroom, BattleSceneBehaviour.Instance.BoyClickObj);
        Assert.IsType<NormalClickToCollectState>(m_Boy.CurAIState);
        Assert.Empty(m_Toasts);
    }

    [Fact]
    public void ATapWhileNobodyIsFreeIsAnsweredWithAToastAndOneBelowTheGroundIsNotSeen()
    {
        m_Boy.m_AIAttribute!.CanRunAIState = false; // the boy stays out of his walk: not free
        var low = Collectible("mushroom_02", -1.5f);
        Tap();
        // Silence here shows that the low box was not hit at all: a hit while the boy is not free
        // brings the toast, as the second tap on the same object proves.
        Assert.Empty(m_Toasts);
        low.Transform.Position = new Vector3(50, 1, 0);
        Tap();
        Assert.Equal(new[] { "请先完成当前事件吧" }, m_Toasts);
        Assert.Null(BattleSceneBehaviour.Instance.BoyClickObj);
    }

    [Fact]
    public void APressOnAButtonOverACollectibleIsTheButtonsAlone()
    {
        var walk = (NormalMoveToEventState)m_Boy.m_AIStateDic[AIStateTypeEnum.NormalMove];
        walk.SetEventGrid(GameFramwork.Map.Instance.GridInfos[2, 20], 0);
        m_Boy.SwitchToState(walk);
        Collectible("mushroom_03", 1);
        var canvas = new SceneObject("Canvas", Host.World).AddComponent<Canvas>();
        var face = new SceneObject("Button", Host.World);
        face.Transform.SetParent(canvas.Transform, false);
        var rect = face.AddComponent<UIRect>();
        // Both anchors sit at the canvas centre, so the 200 by 100 button lies under the tap and
        // in front of the collectible.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.Size = new Vector2(200, 100);
        face.AddComponent<UIImage>();
        int clicks = 0;
        face.AddComponent<Engine.UI.Button>().OnClick.AddListener(() => clicks++);
        Tap();
        Assert.Equal(1, clicks);
        Assert.Null(BattleSceneBehaviour.Instance.BoyClickObj);
        // The walk goes on, so the press did not reach the scenery as well as the button.
        Assert.IsType<NormalMoveToEventState>(m_Boy.CurAIState);

        face.SetActive(false); // the same press with nothing over the collectible reaches it
        Tap();
        Assert.NotNull(BattleSceneBehaviour.Instance.BoyClickObj);
    }
}
