/*
 * Keeps what stands on one map tile: its place, whether it is still blank, its events and the
 * pooled object with its player-event parts. Map creates the tiles, and a layout then fills them
 * through SetModel and TriggerInfo and clears IsBlank itself, since SetModel doesn't touch that
 * flag. During play, trigger calls pass straight to TriggerInfo, and position tests use the tile's
 * centre. Reset hands the object back and empties the tile before the next layout.
 */
using System.Numerics;

namespace GameFramwork;

/// <summary>One cell of the map's grid, made once and reused for every level.</summary>
public partial class GridInfo
{
    public Vector2Int Position;
    public Vector3 CenterPosition;
    /// <summary>
    /// Set apart from m_Returnable because an ornament spanning several tiles clears this flag on
    /// each of them, while only one tile holds the object.
    /// </summary>
    public bool IsBlank = true;
    public MapEvent? PlayerMapEvent;
    public GridTriggerInfo TriggerInfo = new();
    public Returnable? m_Returnable;
    /// <summary>
    /// Index into the level's EventSids, written when the tile is queued; Map.DequeueEvent turns it
    /// into the progress count. Reset leaves it as it is, so it has meaning only for a queued tile.
    /// </summary>
    public int EventIndex;
    public FellingTreeController? m_FellingTreeController;
    public PlayerFishingController? m_PlayerFishingController;
    public PlayerMineGroup? m_PlayerMineGroup;
    public CollectCameraArchor? m_CollectCameraArchor;

    public GridInfo(int column, int row, Vector3 center)
    {
        Position = new Vector2Int(column, row);
        CenterPosition = center;
    }

    /// <summary>Edge length of a tile, shared with the map.</summary>
    public static float Length => Map.TileLength;

    /// <summary>
    /// The event on the walking path; an event beside the path is held in PlayerMapEvent instead.
    /// </summary>
    public MapEvent? MapEvent => TriggerInfo.MapEvent;

    /// <summary>Places the object on the tile and finds the player-event parts in it.</summary>
    public void SetModel(Returnable? obj)
    {
        m_Returnable = obj;
        if (obj == null)
        {
            // The parts belong to the object that has left, so they must be dropped with it or
            // queries would still reach into it.
            m_FellingTreeController = null;
            m_PlayerFishingController = null;
            m_PlayerMineGroup = null;
            m_CollectCameraArchor = null;
            return;
        }
        var root = obj.SceneObject;
        m_FellingTreeController = root.GetComponentInChildren<FellingTreeController>(includeInactive: true);
        m_PlayerFishingController = root.GetComponentInChildren<PlayerFishingController>(includeInactive: true);
        m_PlayerMineGroup = root.GetComponentInChildren<PlayerMineGroup>(includeInactive: true);
        m_CollectCameraArchor = root.GetComponentInChildren<CollectCameraArchor>(includeInactive: true);
    }

    public void Reset()
    {
        TriggerInfo.Reset();
        IsBlank = true;
        PlayerMapEvent = null;
        // Must come before SetModel(null), which drops the tile's reference to the object.
        if (m_Returnable != null) m_Returnable.ReturnThis();
        SetModel(null);
    }

    public void TriggerEvent(int index) => TriggerInfo.TriggerEvent(index);

    public int GetTriggerIndex(Vector3 position, bool isPlayer) => TriggerInfo.GetTriggerIndex(position, isPlayer);

    public void SetTriggerIndex(int index) => TriggerInfo.SetTriggerIndex(index);

    /// <summary>The point claimed with <see cref="SetTriggerIndex"/> is free again (left before it was reached).</summary>
    public void ReleaseTriggerIndex(int index) => TriggerInfo.ReleaseTriggerIndex(index);

    public void OnEventEnd(int index, bool isGirl) => TriggerInfo.OnEventEnd(index, isGirl);

    public Vector3 GetEventPos(int triggerIndex)
    {
        var pos = TriggerInfo.GetEventPos(triggerIndex);
        // An exact zero vector counts as "no point", so the tile's centre is used instead.
        return pos == Vector3.Zero ? CenterPosition : pos;
    }

    /// <summary>
    /// With 25-unit tiles this reaches 12.5 units each way. Edges count as inside, so a point on a
    /// shared border is in both tiles.
    /// </summary>
    public bool InGrid(Vector3 position) => Within(position, Length / 2f);

    /// <summary>
    /// Reaches a full tile length each way, a 50-unit square for 25-unit tiles, so a player on the
    /// path beside the tile is already near enough for its button.
    /// </summary>
    public bool InGridAround(Vector3 position) => Within(position, Length);

    /// <summary>
    /// Height is ignored; only X and Z are compared.
    /// </summary>
    private bool Within(Vector3 position, float half) =>
        MathF.Abs(position.X - CenterPosition.X) <= half && MathF.Abs(position.Z - CenterPosition.Z) <= half;

    public void ShowPlayerEventButton(bool show)
    {
        if (m_Returnable is EventTriggerInfo info) info.ShowButton(show);
    }
}
