/*
 * Steps of the mining event, which PlayerMiningState.ChangeMiningAnima turns into animations.
 */
namespace GameFramwork;

public enum PMiningState
{
    PreMining = 0,
    Mining = 1,
    GetAward = 2,
    FailMining = 3,
    End = 4,
}
