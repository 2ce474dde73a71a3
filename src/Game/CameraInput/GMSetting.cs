using System.Numerics;

namespace GameFramwork;

/// <summary>Game-master settings the script assembly reads and sets: the map interval switch and whom the battle camera follows.</summary>
public static class GMSetting
{
    public static bool MaxMapInterval = true;

    public static BattleCameraViewEnum BattleCameraView = BattleCameraViewEnum.Player;

    /// <summary>
    /// A battle starts: the camera takes the battle field view on the boy, or on the girl while the boy is down.
    /// </summary>
    public static void EnterBattleCameraView()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        bool boyDown = boy == null || boy.IsDie;
        ChangeBattleCameraView(boyDown && girl != null && !girl.IsDie ? BattleCameraViewEnum.Girl : BattleCameraViewEnum.Player);
    }

    /// <summary>The battle is over for the fighters: back to the boy's exploring view, and the boy's battle view next time.</summary>
    public static void ExitBattleCameraView()
    {
        BattleCameraView = BattleCameraViewEnum.Player;
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy == null) return;
        TBOrbitHelper.Instance?.LeaveBattleFieldView(boy.OrbitAdapter ?? boy.Transform.Find("OrbitAdapter") ?? boy.Transform);
    }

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
