namespace ReloadScripts;

/// <summary>Which of the two builds this is; the second changes a method and drops a class.</summary>
public static class Build
{
#if SECOND_BUILD
    public const string Name = "second";

    /// <summary>What a counter adds each frame.</summary>
    public static int Step() => 10;
#else
    public const string Name = "first";

    public static int Step() => 1;
#endif
}
