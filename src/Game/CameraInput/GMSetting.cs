using System.Numerics;

namespace GameFramwork;

/// <summary>Game-master settings the script assembly reads and sets: the map interval switch and whom the battle camera follows.</summary>
public static class GMSetting
{
    public static bool MaxMapInterval = true;

    public static BattleCameraViewEnum BattleCameraView = BattleCameraViewEnum.Player;

    internal static void ResetStatics()
    {
        MaxMapInterval = true;
        BattleCameraView = BattleCameraViewEnum.Player;
    }

    /// <summary>The battle camera orbits the boy's or the girl's "OrbitAdapter", from its own origin.</summary>
    public static void ChangeBattleCameraView(BattleCameraViewEnum view)
    {
        BattleCameraView = view;
        AttackerBehaviour? character = view switch
        {
            BattleCameraViewEnum.Player => PlayerBehaviour.BattlePlayer,
            BattleCameraViewEnum.Girl => GirlBehaviour.BattlePlayer,
            _ => null,
        };
        if (character == null) return;
        var adapter = character.OrbitAdapter ?? character.Transform.Find("OrbitAdapter");
        if (adapter == null) return;
        TBOrbitHelper.Instance.SetTarget(adapter, true);
        adapter.LocalPosition = Vector3.Zero;
    }
}
