namespace GameFramwork;

/// <summary>Row of the boy and of the girl.</summary>
public class Character : Fightable
{
}
