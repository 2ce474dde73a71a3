namespace GameFramwork;

/// <summary>Steps of a party member's approach to the mine: run there, running, turn to the mine, settle, done.</summary>
public enum GirlMinState
{
    Run = 0,
    Running = 1,
    Rotate = 2,
    Idle = 3,
    Finished = 4,
}
