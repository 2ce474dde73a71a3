namespace GameFramwork;

/// <summary>Dizziness: freezes the fighter's state machine.</summary>
public class DizzinessBuff : BattleBuff
{
}
