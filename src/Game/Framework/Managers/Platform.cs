namespace GameFramwork;

/// <summary>Flags fixed when the application is built. This build is the Android phone build: the start-up runs
/// the content update as a phone does.</summary>
public static class Platform
{
    /// <summary>Running inside the engine's editor.</summary>
    public static bool IsEditor => false;

    public static bool IsStandalone => false;

    public static bool IsIOS => false;

    public static bool IsAndroid => true;

    public static bool IsMobile => true;
}
