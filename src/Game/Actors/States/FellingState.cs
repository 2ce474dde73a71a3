/*
 * The 26-frame award moment comes from EventState's event type, not from here.
 */
namespace GameFramwork;

public class FellingState : EventState
{
}
