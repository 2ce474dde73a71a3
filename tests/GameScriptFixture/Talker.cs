using System.Runtime.CompilerServices;

namespace GameScriptFixture;

/// <summary>Runs a system call from a script frame, so that the system sees a script caller on the stack.</summary>
public static class Talker
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Say(Action system)
    {
        system();
        Journal.Add("said");
    }

    /// <summary>A script's own call of the game's log front.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warn(string text) => GameFramwork.LogMgr.LogWarning(text);

    /// <summary>A script's own calls of the engine log.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void TellEngine(string text)
    {
        Engine.Diagnostics.Log.Info(text + " (info)");
        Engine.Diagnostics.Log.Warning(text + " (warning)");
        Engine.Diagnostics.Log.Error(text + " (error)");
    }
}
