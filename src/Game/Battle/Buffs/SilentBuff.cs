namespace GameFramwork;

/// <summary>Silence: while it is held the fighter has no ready skill and a skill being released stops.</summary>
public class SilentBuff : BattleBuff
{
}
