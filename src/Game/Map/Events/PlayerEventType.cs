/*
 * Numbers the player events from 0, where MapEventTypeEnum has 11 to 14 in another order, so a
 * cast between them mismatches.
 */
namespace GameFramwork;

public enum PlayerEventType
{
    PlayerFelling = 0,
    PlayerFishing = 1,
    PlayerMining = 2,
    PlayerCollect = 3,
}
