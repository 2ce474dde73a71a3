namespace GameFramwork;

/// <summary>Row read by the script assembly only.</summary>
public class Recovery : JsonBase
{
    public float RecovryEverySecond;
}
