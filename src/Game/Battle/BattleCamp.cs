/*
 * Names a fighter's side, which decides the roster InitFight puts it on.
 */
namespace GameFramwork;

public enum BattleCamp
{
    Attacker = 0,
    Defender = 1,
}
