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
}
