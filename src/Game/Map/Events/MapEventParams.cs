namespace GameFramwork;

/// <summary>Progress of the activity being played, sent to the script layer with <see cref="EventManager.OnMapEventRefresh"/>.</summary>
public class MapEventParams
{
    public int MapEventType;
    public int TotalTimes;
    public int CurTimes;
    public float AnimationLength;
    public float CurAnimationTime;
}
