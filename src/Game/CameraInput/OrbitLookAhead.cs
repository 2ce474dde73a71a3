using System.Numerics;
using Engine.Core;
using Engine.Gestures;

namespace GameFramwork;

/// <summary>
/// While the main orbit camera follows the boy outside battle, its centre leads him a share of the way towards the
/// next event tile (at most <see cref="MaxLead"/> units), so the player sees the path ahead as well as the party.
/// The lead eases in and out (unscaled time: a visual motion). Runs in the per-frame phase, before the orbit places
/// the camera in the late phase.
/// </summary>
public class OrbitLookAhead : Component
{
    public float Share = 0.5f;
    public float MaxLead = 16f;
    public float Speed = 1.5f;

    public Vector3 m_Lead;

    // The map found last: the lookup walks every component of the world, so it is made again only once that map
    // is destroyed or deactivated; the map is a singleton, so no other can come before it. (One destroyed during
    // this frame is still led to until the frame's end: a visual lead only.)
    private Map? m_Map;

    protected override void OnFrame()
    {
        var orbit = GetComponent<OrbitCamera>();
        var helper = GetComponent<TBOrbitHelper>();
        var boy = PlayerBehaviour.BattlePlayer;
        if (orbit is null || boy == null) return;
        var pivot = boy.OrbitAdapter;
        if (pivot == null || orbit.Target != pivot) return;
        var wanted = Vector3.Zero;
        bool inBattle = helper != null && (helper.m_IsBattleScene || helper.m_IsInBattle);
        // While the party works a player event beside the path, the camera stays on it rather than on the way on.
        bool working = boy.CurAIState is PlayerFishingState or PlayerFellingState or PlayerMiningState or PlayerCollectState;
        if (!inBattle && !working && CurrentMap()?.GetNextEventGridInfo() is { } next)
        {
            var ahead = next.CenterPosition - boy.Transform.Position;
            ahead.Y = 0f;
            wanted = ahead * Share;
            float length = wanted.Length();
            if (length > MaxLead) wanted *= MaxLead / length;
        }
        float dt = World.Clock.UnscaledDeltaTime;
        var baseOffset = pivot.GetComponent<TBOrbitAdapter>()?.positionOffset ?? Vector3.Zero;
        m_Lead = Vector3.Lerp(m_Lead, wanted, dt > 0f ? 1f - MathF.Exp(-Speed * dt) : 0f);
        orbit.PositionOffset = baseOffset + m_Lead;
    }

    private Map? CurrentMap()
    {
        var map = m_Map;
        if (map is null || map.IsDestroyed || !map.SceneObject.ActiveInHierarchy)
            m_Map = map = World.FindFirst<Map>();
        return map;
    }
}
