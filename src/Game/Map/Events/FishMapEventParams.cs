namespace GameFramwork;

/// <summary>Fishing progress: where the fish marker stands on the bar (0..1) and whether the bar is shown.</summary>
public class FishMapEventParams : MapEventParams
{
    public float FishPos;
    public bool ShowUI;
}
