namespace GameFramwork;

/// <summary>No healing reaches the holder while it is held.</summary>
public class PreventCureBuff : BattleBuff
{
}
