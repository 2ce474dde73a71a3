/*
 * The girl waits beside the peeling, using GirlEventState's behaviour unchanged.
 */
namespace GameFramwork;

public class GirlPeelingState : GirlEventState
{
}
