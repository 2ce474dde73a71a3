/*
 * Answers questions about a tile's player event by forwarding them to the component that SetModel
 * found in the placed object. A query on a tile without that component falls back to a neutral
 * value, and a command does nothing, so callers need not check the kind of event first. Mining
 * members go through Mine, which also requires a placed object, while GetFruits searches the
 * object anew at each call. Map reaches these members through its current player-event tile.
 */
using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>Queries about the player event placed on the tile: none, the zero vector or -1 when its part is missing.</summary>
public partial class GridInfo
{
    /// <summary>
    /// Covers both a missing controller and an unset transform on it. Zero is also a real position,
    /// so a caller can't tell "no part" from a part at the world origin.
    /// </summary>
    private static Vector3 At(Transform? t) => t != null ? t.Position : Vector3.Zero;

    // ---- felling ------------------------------------------------------------------------------------------

    public Vector3 GetGirlFellingPositionInfo() => At(m_FellingTreeController?.GirlPosition);

    public TBOrbitAdapter[]? GetTBOrbitAdapter() => m_FellingTreeController?.CameraPosition;

    public TreeTrunkPartGroup[]? GetFellingTreesGroup() => m_FellingTreeController?.TreeTrunks;

    public Transform? GetTreesTransformInfo() => m_FellingTreeController?.TreesTransform;

    public Vector3 GetFellingPositionInfo() => At(m_FellingTreeController?.FellingPosition);

    public void SetShakeInfo(float shakeTime, float shakeDertaTime) => m_FellingTreeController?.TreeShake(shakeTime, shakeDertaTime);

    public void PlayTreeAnimationInfo(int index) => m_FellingTreeController?.PlayTreeAnimationFunc(index);

    public void SetHaloStateInfo(int index) => m_FellingTreeController?.SetHaloState(index);

    public Vector3 GetHaloPositionInfo() => At(m_FellingTreeController?.Halo);

    // ---- mining -------------------------------------------------------------------------------------------

    private PlayerMineGroup? Mine => m_Returnable != null ? m_PlayerMineGroup : null;

    public TBOrbitAdapter? GetMinTBOrbitAdapter() => Mine?.MinTBOrbitAdapter;

    public Transform? GetBoyMiningTransInfo()
    {
        // One pattern handles a missing group and a group without this target, so both end in the
        // same warning and a null result.
        if (Mine?.BoyTarget is { } target) return target;
        LogMgr.LogWarning("GetBoyMiningTransInfo is null");
        return null;
    }

    public Transform? GetGirlMiningTransInfo()
    {
        if (Mine?.GirlTarget is { } target) return target;
        LogMgr.LogWarning("GetGirlMiningTransInfo is null");
        return null;
    }

    public Transform? GetPetMiningTransInfo()
    {
        if (Mine?.PetTarget is { } target) return target;
        LogMgr.LogWarning("GetPetMiningTransInfo is null");
        return null;
    }

    /// <summary>
    /// Uses the group's own transform, not one of the boy, girl or pet targets, and so works when
    /// those are unset.
    /// </summary>
    public Vector3 GetMiningPositionInfo() => Mine != null ? Mine.Transform.Position : Vector3.Zero;

    /// <summary>
    /// Same point as GetMiningPositionInfo: a change there also moves the place reported for the
    /// player.
    /// </summary>
    public Vector3 GetMiningPlayerPositionInfo() => GetMiningPositionInfo();

    public void ShowPlayerMineByIndex(int index) => Mine?.ShowMine(index);

    public PlayerMineGroup? GetMineral() => Mine;

    /// <summary>
    /// The fallback applies when there is no group; otherwise the group's Sid is passed on
    /// unchanged.
    /// </summary>
    public int GetFirstMineralSid() => Mine?.Sid ?? -1;

    public void ExploderPlayerMine() => Mine?.SetExplore();

    public void HideMine() => Mine?.HideMineral();

    public void HitParticleInfo() => Mine?.HitParticle();

    // ---- collecting and fishing ---------------------------------------------------------------------------

    public Vector3 GetCollectPlayerPositionInfo() => m_CollectCameraArchor != null ? m_CollectCameraArchor.Transform.Position : Vector3.Zero;

    public TBOrbitAdapter? GetCollectTBOrbitAdapter(CollectCameraArchorState state) => m_CollectCameraArchor?.GetCollectCamInfo(state);

    /// <summary>
    /// Unlike the other parts, the fruit group isn't cached by SetModel, so each call walks the
    /// object's children. Inactive ones are included, so a hidden group is still found.
    /// </summary>
    public PlayerFruitGroup? GetFruits() => m_Returnable != null ? m_Returnable.SceneObject.GetComponentInChildren<PlayerFruitGroup>(includeInactive: true) : null;

    public Vector3 GetFishingTargetInfo() => At(m_PlayerFishingController?.FishingTarget);

    public Vector3 GetFishingPlayerPositionInfo() => At(m_PlayerFishingController?.PlayerPosition);

    /// <summary>
    /// Reads the fishing controller's girl transform; the felling girl has her own query,
    /// GetGirlFellingPositionInfo.
    /// </summary>
    public Vector3 GetGrilPositionInfo() => At(m_PlayerFishingController?.GirlPosition);
}
