namespace GameFramwork;

/// <summary>Absorbs hits; while one is on a fighter its hits show as shielded.</summary>
public class ShieldBuff : BattleBuff
{
}
