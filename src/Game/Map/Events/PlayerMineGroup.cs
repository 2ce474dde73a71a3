using System.Numerics;
using Engine.Core;
using Engine.Effects;

namespace GameFramwork;

/// <summary>
/// The scene of a mining player event: the mineral (chosen by the script layer, which answers
/// <see cref="EventManager.CreatedMiningMapSignal"/> with <see cref="EventManager.GetMiningInitMineralSid"/>), the spots
/// the party runs to, the hit particles and the camera's spot. A finished mineral bursts apart and the group sinks
/// into the ground; the tile's return to its pool raises it again with a fresh mineral.
/// </summary>
public class PlayerMineGroup : Component
{
    /// <summary>Lowest height the group sinks to once its mineral is done.</summary>
    public const float SinkFloor = -3f;

    public PlayerEventAdapter? m_EnterButton;
    public TBOrbitAdapter? MinTBOrbitAdapter;
    public int m_FirstMineralSid = -1;
    public string m_FirstMineralName = "";
    public bool m_EndAndMineralDown;
    public SceneObject? Model;
    public Transform? GirlTarget;
    public Transform? BoyTarget;
    public Transform? PetTarget;
    public ParticleSystem? Hitparticle;

    /// <summary>The mineral shown; -1 before the first is chosen.</summary>
    public int Sid = -1;

    private IRelease? m_InitMineral;

    protected override void OnCreate()
    {
        // The group carries the mineral and sinks with it: it stands where the tile model has its mine.
        if (PlayerEventProp.Part(this, "Mine") is { } mine) Transform.Position = mine.Position;
        BoyTarget ??= PlayerEventProp.Part(this, "BoyTarget");
        GirlTarget ??= PlayerEventProp.Part(this, "GirlTarget");
        PetTarget ??= PlayerEventProp.Part(this, "PetTarget");
        Hitparticle ??= PlayerEventProp.Part(this, "Hitparticle")?.SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        m_EnterButton = PlayerEventProp.CreateButton(this, AIStateTypeEnum.PlayerMining, Transform, ResetMineralState);
        m_EndAndMineralDown = false;
        m_InitMineral = EventManager.GetMiningInitMineralSid.Subscribe(GetInitMineralInMap);
        EventManager.CreatedMiningMapSignal.BroadCastEvent();
        Hitparticle?.Stop(true);
        if (MinTBOrbitAdapter == null && GetComponent<TBOrbitAdapter>() is { } own) MinTBOrbitAdapter = own;
        if (MinTBOrbitAdapter == null)
        {
            // The camera orbits the mine, seen from the model's camera spot when it has one, looking between the
            // mineral and the boy's spot so both show above the event's panel.
            MinTBOrbitAdapter = AddComponent<TBOrbitAdapter>();
            var centre = Transform.Position;
            if (BoyTarget != null) centre = (centre + BoyTarget.Position) / 2f;
            if (PlayerEventProp.Part(this, "CameraPosition") is { } spot)
                PlayerEventProp.FrameFrom(MinTBOrbitAdapter, spot.Position, centre + new System.Numerics.Vector3(0f, 0.6f, 0f));
        }
    }

    protected override void OnDestroyed()
    {
        m_InitMineral?.Release();
        m_InitMineral = null;
    }

    /// <summary>The script layer's first mineral. Every group hears it; only a group without a model takes one.</summary>
    public void GetInitMineralInMap(int sid, string name)
    {
        Sid = m_FirstMineralSid = sid;
        m_FirstMineralName = name ?? "";
        if (Model == null) TakeModel();
    }

    private void TakeModel()
    {
        var copy = ResLoader.Get(m_FirstMineralName);
        if (copy == null)
        {
            Model = null;
            return;
        }
        Model = copy.SceneObject;
        var t = copy.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        if (Model.GetComponent<MeshExplosion>() is null) Model.AddComponent<MeshExplosion>();
    }

    public void ShowMine(int sid) => Sid = sid;

    public PlayerMineGroup GetMineral() => this;

    public TBOrbitAdapter? GetMinTBOrbitAdapter() => MinTBOrbitAdapter;

    /// <summary>The mineral bursts apart.</summary>
    public void SetExplore()
    {
        if (Model == null) return;
        (Model.GetComponent<MeshExplosion>() ?? Model.AddComponent<MeshExplosion>()).Explode();
    }

    public void HitParticle() => Hitparticle?.Play(true);

    public void HideMineral() => m_EndAndMineralDown = true;

    protected override void OnFrame()
    {
        if (!m_EndAndMineralDown || Transform.Position.Y < SinkFloor) return;
        var p = Transform.Position;
        p.Y = MathF.Max(SinkFloor, p.Y - World.Clock.DeltaTime);
        Transform.Position = p;
    }

    /// <summary>Raised again with a fresh first mineral, for the tile's next use.</summary>
    public void ResetMineralState()
    {
        m_EndAndMineralDown = false;
        Sid = m_FirstMineralSid;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, 0f, local.Z);
        if (Model != null)
        {
            Model.GetComponent<MeshExplosion>()?.Restore();
            if (Model.GetComponent<Returnable>() is { } pooled) pooled.ReturnThis();
            else World.Destroy(Model);
            Model = null;
        }
        TakeModel();
    }
}
