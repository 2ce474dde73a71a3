/*
 * The girl waits beside the felling, using GirlEventState's behaviour unchanged.
 */
namespace GameFramwork;

public class GirlFellingState : GirlEventState
{
}
