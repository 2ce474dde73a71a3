using System.Runtime.CompilerServices;

namespace ScriptFixture;

/// <summary>Static entry points the tests call by name.</summary>
public static class Entry
{
    public static int InitCalls { get; private set; }

    public static void Init() => InitCalls++;

    public static int Twice(int value) => value * 2;

    public static string Join(string left, string right) => left + right;

    public static string Join(string left, int right) => left + "#" + right;

    private static string Hidden() => "hidden";

    public static void Fail() => throw new InvalidOperationException("thrown by a script");

    public static int CallBacks { get; private set; }

    /// <summary>Calls back into the system from a script frame, so the system can look at the stack. Not inlined
    /// and not a tail call, so the frame stays on the stack in an optimised build too.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string CallBack(Func<string> system)
    {
        string result = system();
        CallBacks++;
        return result;
    }
}
