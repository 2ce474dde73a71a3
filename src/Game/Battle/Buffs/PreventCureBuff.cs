namespace GameFramwork;

/// <summary>No healing while it lasts.</summary>
public class PreventCureBuff : BattleBuff
{
}
