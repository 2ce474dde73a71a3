namespace GameFramwork;

/// <summary>A mission row. The script assembly reads and drives it; the system only loads it.</summary>
public class Mission : JsonBase
{
    public string? Des;
    public int Type;
    public int TargetType;
    public string? Needs;
    public int LastSid;
    public string? Awards;
    public string? GoTo;

    /// <summary>Run-time state kept by the script assembly; not read from the table.</summary>
    public int MissionState { get; set; }

    public int FinishNumber { get; set; }

    public string? TaskChangeTime { get; set; }

    public override void CloneInit() => base.CloneInit();
}
