using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Engine.Maths;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>
/// While the main orbit camera follows the boy outside battle, its centre leads him a share of the way towards the
/// next event tile (at most <see cref="MaxLead"/> units), so the player sees the path ahead as well as the party.
/// Along the view the lead is cut to what keeps the boy at <see cref="PartyScreenHeight"/> of the screen at most
/// (from the camera's pitch, distance and field of view as they are), so the party never slides to the bottom edge
/// whatever the player's zoom. The lead eases in and out (unscaled time: a visual motion). Runs in the per-frame
/// phase, before the orbit places the camera in the late phase.
/// </summary>
public class OrbitLookAhead : Component
{
    public float Share = 0.5f;
    public float MaxLead = 16f;
    public float Speed = 1.5f;

    /// <summary>
    /// How far down the screen (0 the top, 1 the bottom) the lead may put the boy's pivot; 0.5 or less leaves the
    /// lead along the view to <see cref="MaxLead"/> alone. Needs a perspective camera on the orbit's object.
    /// </summary>
    public float PartyScreenHeight = 0.62f;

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
            wanted = HoldOnScreen(orbit, wanted);
        }
        float dt = World.Clock.UnscaledDeltaTime;
        var baseOffset = pivot.GetComponent<TBOrbitAdapter>()?.positionOffset ?? Vector3.Zero;
        m_Lead = Vector3.Lerp(m_Lead, wanted, dt > 0f ? 1f - MathF.Exp(-Speed * dt) : 0f);
        orbit.PositionOffset = baseOffset + m_Lead;
    }

    /// <summary>
    /// Cuts the lead's part along the camera's ground heading to the distance at which a point level with the
    /// centre, that far behind it, shows at <see cref="PartyScreenHeight"/>: seen from the pitch θ and distance d,
    /// a ray at α below the view's axis meets the centre's level d·sin θ / tan(θ + α) from the camera, that is
    /// d·cos θ − d·sin θ / tan(θ + α) short of the centre.
    /// </summary>
    private Vector3 HoldOnScreen(OrbitCamera orbit, Vector3 lead)
    {
        var camera = GetComponent<Camera>();
        if (camera is null || camera.Orthographic || PartyScreenHeight <= 0.5f) return lead;
        float pitch = orbit.Pitch * MathF.PI / 180f;
        if (pitch <= 0f) return lead;
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float below = MathF.Atan((2f * MathF.Min(PartyScreenHeight, 1f) - 1f) * tanHalf);
        float d = orbit.Distance;
        float limit = pitch + below >= MathF.PI / 2f
            ? d * MathF.Cos(pitch)
            : d * MathF.Cos(pitch) - d * MathF.Sin(pitch) / MathF.Tan(pitch + below);
        var heading = Vector3.Transform(Axes.Forward, Transform.Rotation);
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f) return lead;
        heading = Vector3.Normalize(heading);
        float along = Vector3.Dot(lead, heading);
        float held = Math.Clamp(along, -limit, limit);
        return lead + heading * (held - along);
    }

    private Map? CurrentMap()
    {
        var map = m_Map;
        if (map is null || map.IsDestroyed || !map.SceneObject.ActiveInHierarchy)
            m_Map = map = World.FindFirst<Map>();
        return map;
    }
}
