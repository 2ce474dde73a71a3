namespace GameFramwork;

/// <summary>Row of a monster, and of the pet.</summary>
public class Monster : Fightable
{
}
