namespace GameFramwork;

/// <summary>Marker base of every state used outside battle.</summary>
public abstract class NormalState : AIState
{
    /// <summary>Plays "Collect02" on both party members with their battle weapons hidden.</summary>
    protected static void CheerBoth()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var girl = GirlBehaviour.BattlePlayer;
        if (boy != null)
        {
            boy.ForceSetShowBattleWeapon(false);
            boy.PlayAnimation("Collect02", false);
        }
        if (girl != null)
        {
            girl.ForceSetShowBattleWeapon(false);
            girl.PlayAnimation("Collect02", false);
        }
    }
}
