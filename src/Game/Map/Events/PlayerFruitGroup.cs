using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>
/// One fruit of a collecting player event. A press on its model takes it: the script layer hears which fruit it
/// was, and the fruit flies towards the score display's spot on the ground and goes. Once taken (or after the end
/// signal) further presses are ignored. A taken fruit is hidden, not destroyed, because the tile object it hangs on
/// is pooled and shows its fruit again when it is used next (<see cref="ResetFruit"/>).
/// </summary>
public class PlayerFruitGroup : Component
{
    /// <summary>The ground object the flight aims at, through the score display's screen point.</summary>
    public const string ScoreGroundName = "road1x1_01 (1)";

    /// <summary>Seconds from a tap (or a burst) until the fruit goes.</summary>
    public const float GoneAfter = 1.0f;

    /// <summary>Horizontal distance from the flight's target at which the fruit has arrived.</summary>
    public const float ArriveDistance = 0.4f;

    public bool StartShark;
    public bool FlyToScore;
    public Vector3 ScorePosInScreen = new(120f, 650f, 0f);
    public Vector3 TargetScorePos;
    public int CreatIndex;
    public int Sid;
    public SceneObject? Model;
    public SceneObject? ExplodeParticle;
    public SceneObject? ExplodeAnima;
    public bool IsGameEnd;
    public float Timer;
    public Ray m_Ray;
    public RayHit m_Hit;

    private bool m_Enabled;
    private IRelease? m_EndSignal;
    private Vector3 m_RestLocalPosition;
    private DelayEvent? m_GoneTimer;

    /// <summary>The fruit is hanging and may be taken.</summary>
    public bool IsTakeable => !IsGameEnd && Model != null && Model.ActiveSelf && SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        Model ??= SceneObject.FindChild("Model");
        ExplodeParticle ??= SceneObject.FindChild("ExplodeParticle");
        ExplodeAnima ??= SceneObject.FindChild("ExplodeAnima");
        m_RestLocalPosition = Transform.LocalPosition;
        // A fruit's model is tapped through a ray: it needs a collider of its own.
        if (Model != null && Model.GetComponent<Collider>() is null) Model.AddComponent<SphereCollider>().Radius = 0.35f;
    }

    protected override void OnEnabled()
    {
        if (m_Enabled) return;
        m_Enabled = true;
        if (ExplodeParticle != null) ExplodeParticle.SetActive(false);
        m_EndSignal = EventManager.PlayCollectEndSignal.Subscribe(SetGameState);
        StartShark = false;
        FlyToScore = false;
        Timer = 0f;
    }

    protected override void OnDestroyed()
    {
        m_EndSignal?.Release();
        m_EndSignal = null;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // A press on a button is the button's, not a tap on the fruit behind it.
        if (input.PointerDown && !IsGameEnd && !Engine.UI.UISystem.IsOverUI(World, input.PointerPosition)) TryTap(input.PointerPosition);
        if (!FlyToScore) return;
        var here = Transform.Position;
        var flat = new Vector3(here.X - TargetScorePos.X, 0f, here.Z - TargetScorePos.Z);
        if (flat.Length() > ArriveDistance) Transform.Position = Vector3.Lerp(here, TargetScorePos, 0.1f);
        else DestroyAll();
    }

    /// <summary>A press at <paramref name="screen"/>: takes the fruit when the ray through it meets the fruit's model.</summary>
    public bool TryTap(Vector2 screen)
    {
        if (!IsTakeable) return false;
        var camera = Camera.Main;
        if (camera == null) return false;
        m_Ray = camera.ScreenPointToRay(screen);
        if (!PhysicsSystem.Of(World).Raycast(m_Ray, out m_Hit, 1000f) || m_Hit.SceneObject != Model) return false;
        Take(new Vector3(screen, 0f));
        return true;
    }

    /// <summary>The fruit is taken (by a tap at <paramref name="screen"/>): the award is asked for and the fruit flies off.</summary>
    public void Take(Vector3 screen)
    {
        if (!IsTakeable) return;
        BGMManager.Instance.PlaySound("fruitcollect");
        EventManager.PlayCollectAwardType.BroadCastEvent(Sid, CreatIndex, screen, Model!.Transform.LocalScale.X);
        GoneSoon();
        FlyToScore = true;
        IsGameEnd = true;
        TargetScorePos = Transform.Position;
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector2(ScorePosInScreen.X, ScorePosInScreen.Y));
        if (PhysicsSystem.Of(World).Raycast(ray, out var hit, 1000f) && hit.SceneObject.Name == ScoreGroundName)
            TargetScorePos = hit.Point;
    }

    /// <summary>Bursts the fruit (the game's end for fruit nobody took).</summary>
    public void Explode()
    {
        IsGameEnd = true;
        if (Model == null || !Model.ActiveSelf) return;
        BGMManager.Instance.PlaySound("fruitblast");
        Model.SetActive(false);
        if (ExplodeAnima != null) ExplodeAnima.SetActive(true);
        if (ExplodeParticle != null)
        {
            ExplodeParticle.SetActive(true);
            ExplodeParticle.GetComponent<ParticleSystem>()?.Play();
        }
        GoneSoon();
    }

    private void GoneSoon()
    {
        m_GoneTimer = TimeEventManager.Instance.DelayAction(GoneAfter, DestroyAll);
    }

    /// <summary>The fruit goes (hidden until its tile is used again).</summary>
    public void DestroyAll()
    {
        FlyToScore = false;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    /// <summary>Hanging again, whole, for the tile's next use.</summary>
    public void ResetFruit()
    {
        if (m_GoneTimer is not null) TimeEventManager.Instance.RemoveTimeEvent(m_GoneTimer);
        m_GoneTimer = null;
        IsGameEnd = false;
        FlyToScore = false;
        StartShark = false;
        Timer = 0f;
        Transform.LocalPosition = m_RestLocalPosition;
        if (Model != null) Model.SetActive(true);
        if (ExplodeAnima != null) ExplodeAnima.SetActive(false);
        if (ExplodeParticle != null) ExplodeParticle.SetActive(false);
        SceneObject.SetActive(true);
    }

    public PlayerFruitGroup GetFruitsPrefab() => this;

    public void SetGameState(bool state) => IsGameEnd = state;
}
