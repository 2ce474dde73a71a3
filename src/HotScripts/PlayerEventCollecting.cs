using System.Numerics;
using Engine.Rendering;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// Collecting: the party steps aside and the player taps the fruit, each tap a fruit; when every fruit is taken or
/// the time is up, the rest bursts and the party comes back.
/// </summary>
public sealed class PlayerEventCollecting : PlayerEventPhase
{
    public const float TimeLimit = 8f;
    public const float EndDelay = 1.5f;

    /// <summary>Seconds between two taps of the fixed policy.</summary>
    public const float PolicyTapInterval = 0.6f;

    private readonly List<PlayerFruitGroup> m_Fruit;
    private readonly IRelease m_Taken;
    private float m_Left = TimeLimit;
    private float m_PolicyWait = PolicyTapInterval;
    private bool m_Ending;

    public PlayerEventCollecting(MapEvent? row) : base(PlayerEventType.PlayerCollect, row)
    {
        var map = Map.Instance;
        var anchor = map.m_PlayerEventGrid?.m_CollectCameraArchor;
        m_Fruit = anchor != null ? anchor.Fruits().ToList() : new List<PlayerFruitGroup>();
        if (m_Fruit.Count == 0 && map.GetPlayerFruits() is { } single) m_Fruit.Add(single);
        foreach (var fruit in m_Fruit) fruit.Sid = row?.Sid ?? 0;
        m_Taken = EventManager.PlayCollectAwardType.Subscribe((_, _, _, _) => AwardCount++);
        if (map.GetCollectCameraTarget(CollectCameraArchorState.EnterEvent) is { } camera)
            TBOrbitHelper.Instance?.SetTarget(camera.Transform, false);
    }

    public int Left => m_Fruit.Count(f => f != null && f.IsTakeable);

    public override PlayerEventPrompt Prompt => new("PEvent_CollectPrompt", Left, Figures: 1);

    public override bool PolicyWantsPress => !m_Ending && m_PolicyWait <= 0f;

    protected override void OnStep(float seconds)
    {
        m_Left -= seconds;
        m_PolicyWait -= seconds;
        if (m_Ending || (m_Left > 0f && Left > 0)) return;
        m_Ending = true;
        EventManager.PlayCollectEndSignal.BroadCastEvent(true);
        foreach (var fruit in m_Fruit)
            if (fruit != null && fruit.Model != null && fruit.Model.ActiveSelf && !fruit.FlyToScore) fruit.Explode();
        After(EndDelay, End);
    }

    /// <summary>The fixed policy's tap: on the next fruit still hanging, through the camera like a finger.</summary>
    public override void Press()
    {
        m_PolicyWait = PolicyTapInterval;
        var fruit = m_Fruit.FirstOrDefault(f => f != null && f.IsTakeable);
        if (fruit is null) return;
        var camera = Camera.Main;
        var at = fruit.Model != null ? fruit.Model.Transform.Position : fruit.Transform.Position;
        var screen = camera != null ? camera.WorldToScreen(at) : Vector3.Zero;
        if (camera == null || !fruit.TryTap(new Vector2(screen.X, screen.Y))) fruit.Take(screen);
    }

    protected override void SendEnd()
    {
        m_Taken.Release();
        EventManager.PlayCollectAnimation.BroadCastEvent(true);
    }
}
