namespace GameFramwork;

/// <summary>
/// A skill row as a weapon names it: its texts and icon for the script layer, how it becomes ready
/// (<see cref="TriggerType"/>: 2 at battle start, 3 by energy, 4 by chance) and its animation row.
/// </summary>
public class Skill : JsonBase
{
    public string Icon = "";
    public string Name = "";
    public string Describe = "";
    public int TriggerType;

    /// <summary>For a chance skill, the chance per battle step.</summary>
    public float TriggerValue;

    /// <summary>Loaded for the rows; no rule reads it.</summary>
    public bool RmoveAfterTrigger;

    /// <summary>The skill's <see cref="AnimationData"/> row; 0 for none.</summary>
    public int AnimationSid;
}
