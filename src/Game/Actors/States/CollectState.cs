/*
 * Inherits the whole timed award loop from EventState and changes nothing.
 */
namespace GameFramwork;

public class CollectState : EventState
{
}
