namespace GameFramwork;

/// <summary>Process-wide settings that the script layer changes while the game runs.</summary>
public static class GameSetting
{
    /// <summary>Sound effects play only while set.</summary>
    public static bool IsFXSoundOpen = true;

    /// <summary>Background music plays only while set.</summary>
    public static bool IsBGSoundOpen = true;

    /// <summary>Upper limit of extra rewards; read by the script layer.</summary>
    public static int 额外奖励次数上限 = 5;

    /// <summary>Lower bound of the random bounce impulse of dropped objects.</summary>
    public static float LowBounceRandom = 4.0f;

    /// <summary>Upper bound of the random bounce impulse of dropped objects.</summary>
    public static float HighBounceRandom = 5.0f;

    /// <summary>With <see cref="OpenGuide"/>, one guided fighter's skill energy is filled.</summary>
    public static bool GuideNeedCtrlSkill = true;

    public static bool OpenGuide = true;

    /// <summary>With <see cref="AutoAttack"/>, ready skills are released without the player.</summary>
    public static bool AutoSkill = true;

    /// <summary>Automatic use of props; read by the script layer.</summary>
    public static bool AutoProps = true;

    public static bool AutoAttack = false;

    /// <summary>Doubles the movement speed of the party.</summary>
    public static bool SpeedUp = false;

    /// <summary>
    /// The level the scripts lay out first instead of the saved one, for runs that measure or check a given level;
    /// 0 for the saved one.
    /// </summary>
    public static int StartLevel = 0;

    /// <summary>No player at the controls (a headless host, a run that plays levels by itself): screens that wait for
    /// the player go on by themselves. A headless run that scripts a player's input clears it.</summary>
    public static bool Unattended;

    /// <summary>Factor of the party's movement speeds: 2 while <see cref="SpeedUp"/> is on, else 1.</summary>
    public static float SpeedUpParam => SpeedUp ? 2f : 1f;

    /// <summary>Back to the start-up values; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset()
    {
        IsFXSoundOpen = true;
        IsBGSoundOpen = true;
        额外奖励次数上限 = 5;
        LowBounceRandom = 4.0f;
        HighBounceRandom = 5.0f;
        GuideNeedCtrlSkill = true;
        OpenGuide = true;
        AutoSkill = true;
        AutoProps = true;
        AutoAttack = false;
        SpeedUp = false;
        StartLevel = 0;
        Unattended = false;
    }
}
