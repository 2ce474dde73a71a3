namespace HotScripts;

/// <summary>
/// Entry points of the script assembly, called by name by the game once the assembly is loaded:
/// <see cref="RegistDelegate"/> while the script domain is prepared, then <see cref="Init"/>.
/// </summary>
public static class HotScriptInit
{
    /// <summary>Registers the callback shapes the scripts hand to the game.</summary>
    public static void RegistDelegate()
    {
    }

    /// <summary>Starts the scripts' side of the game.</summary>
    public static void Init()
    {
        Engine.Diagnostics.Log.Info("HotScriptInit.Init");
    }
}
