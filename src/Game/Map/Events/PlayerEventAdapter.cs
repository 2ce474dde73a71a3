using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// The button of a player event: a world-space UI element over its tile that shows while the party walks near and,
/// pressed and paid for, sends the party to the event. It keeps 50 pixels inside the screen's side edges while its
/// anchor is off screen, at the height the anchor had when it left, and out of the fixed panels' boxes
/// (<see cref="ReservedScreenAreas"/>), so it is never drawn under a panel that would take its click.
/// </summary>
public class PlayerEventAdapter : DuiAdaper
{
    public const string TemplateName = "PlayerEventAdapter";

    /// <summary>Pixels between the screen's side edge and a button whose anchor is off that side.</summary>
    public const float EdgeInset = 50f;

    public bool m_OtherEnterState;
    public Button? m_Button;
    public AIStateTypeEnum m_PlayerEventType;
    public int m_PlayerEventIndex;
    public EventTriggerInfo? m_Parent;
    public UIImage? Icon;
    public float m_LastY;

    private IRelease? m_OtherEnter;
    private Action? m_OnClick;

    /// <summary>The sprite shown on the button of each event kind; other kinds keep the current sprite.</summary>
    public static string? IconOf(AIStateTypeEnum type) => type switch
    {
        AIStateTypeEnum.PlayerFishing => "IC_034",
        AIStateTypeEnum.PlayerMining => "IC_020",
        AIStateTypeEnum.PlayerFelling => "IC_019",
        AIStateTypeEnum.PlayerCollect => "IC_035",
        _ => null,
    };

    /// <summary>Shown: its object is active (the trigger info deactivates it when it takes the button).</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Button = GetComponentInChildren<Button>(includeInactive: true);
        m_Button?.OnClick.AddListener(m_OnClick = OnClick);
        Icon = SceneObject.FindDescendant("Icon")?.GetComponent<UIImage>();
        m_OtherEnter = EventManager.OnOthertPlayerEventEnter.Subscribe(OnOtherPlayerEventEnter);
    }

    protected override void OnDestroyed()
    {
        m_OtherEnter?.Release();
        m_OtherEnter = null;
        if (m_OnClick is not null) m_Button?.OnClick.RemoveListener(m_OnClick);
        base.OnDestroyed();
    }

    /// <summary>Ties the button to its prop: the event kind, where it floats, and the tile's trigger info.</summary>
    public void OutInit(AIStateTypeEnum type, Transform? anchor, EventTriggerInfo? parent)
    {
        m_PlayerEventType = type;
        m_Parent = parent;
        SetAnchorTransform(anchor);
        if (parent != null) parent.IsTrigger = false;
        var icon = IconOf(type);
        if (icon is null || Icon is null) return;
        var image = Icon;
        Sprite.Load(World, icon, sprite =>
        {
            if (sprite is not null && image != null) image.Sprite = sprite;
        });
    }

    /// <summary>
    /// Shows or hides the button by the party's distance. A button about to appear is announced first; once its
    /// event has been triggered it can only be hidden, until the tile is used again.
    /// </summary>
    public void ShowSelf(bool show)
    {
        if (!IsShown && show && m_Button != null) EventManager.ShowMapEventBtn.BroadCastEvent(m_Button);
        if (m_Parent == null || !m_Parent.IsTrigger) SetShown(show);
        else if (!show) SetShown(false);
    }

    private void SetShown(bool show)
    {
        if (SceneObject.ActiveSelf != show) SceneObject.SetActive(show);
        if (show) IsVisiable = true;
    }

    /// <summary>The tile object went back to its pool: its button goes with it, forgetting what it showed.</summary>
    public void OnTileReturned()
    {
        m_OtherEnterState = false;
        SetShown(false);
    }

    /// <summary>A press: the script layer is asked to take the event's strength, and calls back when the party may go.</summary>
    public void OnClick()
    {
        if (m_Parent == null || !IsShown) return;
        EventManager.PlayerEventStrengthCost.BroadCastEvent(IsMoveToPlayerEvent, m_PlayerEventType);
    }

    /// <summary>Paid for: the party heads for the event if it is walking; otherwise the player is told to wait.</summary>
    public void IsMoveToPlayerEvent(AIStateTypeEnum type)
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (m_Parent == null) return;
        if (boy != null && boy.CurAIState is NormalMoveToEventState)
        {
            EventManager.MoveToPlayerControlEvenPos.BroadCastEvent(m_PlayerEventType, m_Parent.PlayerEventIndex);
            SetShown(false);
            m_Parent.IsTrigger = true;
            EventManager.OnOthertPlayerEventEnter.BroadCastEvent(false);
            return;
        }
        FramworkEventManager.ToastWarning.BroadCastEvent(LocalizationTable.Of(World).Get("Tip_EventWarning"));
    }

    /// <summary>Another event began (false: remember and hide) or ended (true: as it was).</summary>
    public void OnOtherPlayerEventEnter(bool state)
    {
        if (!state)
        {
            m_OtherEnterState = IsShown;
            SetShown(false);
        }
        else
        {
            SetShown(m_OtherEnterState);
        }
    }

    public override void UpdatePosition()
    {
        var anchor = AnchorTransfrom;
        var camera = MainCamera;
        if (anchor == null || camera is null) return;
        var p = camera.WorldToScreen(anchor.Position + Offset);
        float width = camera.PixelWidth;
        if (p.X >= 0f && p.X <= width)
        {
            m_LastY = 0f;
        }
        else
        {
            if (m_LastY == 0f) m_LastY = p.Y;
            p = new Vector3(p.X < 0f ? EdgeInset : width - EdgeInset, m_LastY, p.Z);
        }
        var clear = KeepClearOfPanels(new Vector2(p.X, p.Y), width, camera.PixelHeight);
        Transform.Position = ScreenToUIPosition(new Vector3(clear, p.Z));
    }

    private readonly List<UIRectangle> m_Reserved = new();

    /// <summary>
    /// The screen point moved out of the fixed panels' boxes (<see cref="ReservedScreenAreas"/>), so the button
    /// is never drawn under a panel that would take its click; it stays wholly on the screen.
    /// </summary>
    private Vector2 KeepClearOfPanels(Vector2 point, float width, float height)
    {
        ReservedScreenAreas.Of(World).GetShown(m_Reserved);
        if (m_Reserved.Count == 0) return point;
        var half = HalfSizeInPixels();
        if (half.X <= 0f || half.Y <= 0f) return point;
        return ReservedScreenAreas.KeepClear(point, half, m_Reserved, new UIRectangle(Vector2.Zero, new Vector2(width, height)));
    }

    /// <summary>Half the button's size on the screen: its box in canvas units at the canvas's and its own scale.</summary>
    private Vector2 HalfSizeInPixels()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return Vector2.Zero;
        float canvasScale = GetComponentInParent<Canvas>(includeInactive: true)?.Scale ?? 1f;
        var scale = Transform.LocalScale;
        return new Vector2(rect.Size.X * MathF.Abs(scale.X), rect.Size.Y * MathF.Abs(scale.Y)) * (canvasScale * 0.5f);
    }
}
