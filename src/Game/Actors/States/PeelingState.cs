namespace GameFramwork;

/// <summary>Peeling, with the "Peeling" sound looping from entry to exit.</summary>
public class PeelingState : EventState
{
    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        BGMManager.Instance.PlaySoundLoop("Peeling");
    }

    public override void OnExit()
    {
        base.OnExit();
        BGMManager.Instance.StopSoundLoop("Peeling");
    }
}
