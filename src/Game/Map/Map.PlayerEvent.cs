/*
 * Relays requests about the player event in progress to its tile, which passes them to the
 * component on the placed object. SetPlayerEventGrid chooses the tile and must be called first;
 * until then queries return their fallback and commands do nothing. Fallbacks exist at two levels:
 * here for a missing tile, in GridInfo for a tile without the needed part. ClearMap empties the
 * tiles but leaves the chosen reference, so afterwards these members read whatever that tile
 * holds.
 */
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>Queries and commands about the tile of the player event being worked (<see cref="m_PlayerEventGrid"/>).</summary>
public partial class Map
{
    /// <summary>
    /// Read afresh on each call, so a change of tile takes effect at once.
    /// </summary>
    private GridInfo? Cur => m_PlayerEventGrid;

    // ---- felling ------------------------------------------------------------------------------------------

    public TBOrbitAdapter[]? GetCameraTarget() => Cur?.GetTBOrbitAdapter();

    public TreeTrunkPartGroup[]? GetFellingTreesGroup() => Cur?.GetFellingTreesGroup();

    public Transform? GetTreesTransform() => Cur?.GetTreesTransformInfo();

    /// <summary>
    /// The fallback here is only for a missing tile; GridInfo already returns zero when the tile
    /// has no felling part.
    /// </summary>
    public Vector3 GetFellingPosition() => Cur?.GetFellingPositionInfo() ?? Vector3.Zero;

    public void SetShake(float shakeTime, float shakeDertaTime) => Cur?.SetShakeInfo(shakeTime, shakeDertaTime);

    public void PlayTreeAnimation(int index) => Cur?.PlayTreeAnimationInfo(index);

    public void SetHaloState(int index) => Cur?.SetHaloStateInfo(index);

    public Vector3 GetHaloPosition() => Cur?.GetHaloPositionInfo() ?? Vector3.Zero;

    // ---- mining -------------------------------------------------------------------------------------------

    public TBOrbitAdapter? GetMinCameraTarget() => Cur?.GetMinTBOrbitAdapter();

    /// <summary>
    /// Logs the missing tile, while GridInfo warns about a missing target, so the log shows which
    /// of the two caused a null.
    /// </summary>
    private GridInfo? MiningTile()
    {
        if (Cur is null) LogMgr.Log("m_PlayerEventGrid is null");
        return Cur;
    }

    public Transform? GetBoyMinTargetTrans() => MiningTile()?.GetBoyMiningTransInfo();

    public Transform? GetGirlMinTargetTrans() => MiningTile()?.GetGirlMiningTransInfo();

    public Transform? GetPetMinTargetTrans() => MiningTile()?.GetPetMiningTransInfo();

    public Vector3 GetMinePos() => Cur?.GetMiningPositionInfo() ?? Vector3.Zero;

    /// <summary>
    /// Ends at the same point as GetMinePos, because GridInfo answers both from the mine group's
    /// transform.
    /// </summary>
    public Vector3 GetMineEventPos() => Cur?.GetMiningPlayerPositionInfo() ?? Vector3.Zero;

    public void ShowMineByIndex(int index) => Cur?.ShowPlayerMineByIndex(index);

    public PlayerMineGroup? GetPlayerMinerals()
    {
        // The tile and the group are tested separately so that each gets its own message. The name
        // in the first message refers to m_PlayerEventGrid.
        if (Cur is null)
        {
            LogMgr.Log("m_CurInfo is null in function GetPlayerMinerals");
            return null;
        }
        var group = Cur.GetMineral();
        if (group == null) LogMgr.Log("playerMineGroup in Map is null");
        return group;
    }

    /// <summary>
    /// A result of -1 can come from here, for no tile, or from GridInfo, for a tile without a mine
    /// group.
    /// </summary>
    public int GetFirstCreateMineralSid() => Cur?.GetFirstMineralSid() ?? -1;

    /// <summary>
    /// Like the other mining commands, does nothing and logs nothing when the tile or its group is
    /// missing.
    /// </summary>
    public void ExploderMine() => Cur?.ExploderPlayerMine();

    public void EndAndHideMine() => Cur?.HideMine();

    public void MiningHitParticle() => Cur?.HitParticleInfo();

    // ---- collecting and fishing ---------------------------------------------------------------------------

    public Vector3 GetCollectPos() => Cur?.GetCollectPlayerPositionInfo() ?? Vector3.Zero;

    public PlayerFruitGroup? GetPlayerFruits()
    {
        if (Cur is null)
        {
            LogMgr.Log("m_CurInfo is null in function GetPlayerFruits");
            return null;
        }
        // Searches the placed object's children on every call, so a caller needing the group
        // repeatedly should keep the result while the tile's object stays.
        var group = Cur.GetFruits();
        if (group == null) LogMgr.Log("playerFruitGroup in Map is null");
        return group;
    }

    public TBOrbitAdapter? GetCollectCameraTarget(CollectCameraArchorState state)
    {
        // One test covers both no tile and a tile without the camera part, so both produce the
        // same message. Past it, Cur is known to be set.
        if (Cur?.m_CollectCameraArchor == null)
        {
            LogMgr.Log("playerCollectGroup is null");
            return null;
        }
        return Cur.GetCollectTBOrbitAdapter(state);
    }

    public Vector3 GetFishingTarget() => Cur?.GetFishingTargetInfo() ?? Vector3.Zero;

    /// <summary>
    /// Gives where the girl is placed for fishing, taken from the controller's GirlPosition, not
    /// the point being fished at.
    /// </summary>
    public Vector3 GetGirlFishingTarget() => Cur?.GetGrilPositionInfo() ?? Vector3.Zero;
}
