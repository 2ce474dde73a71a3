/*
 * The girl waits beside the mining, using GirlEventState's behaviour unchanged.
 */
namespace GameFramwork;

public class GirlMiningState : GirlEventState
{
}
