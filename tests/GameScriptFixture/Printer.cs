using System.Runtime.CompilerServices;
using GameFramwork;

namespace GameScriptFixture;

/// <summary>A script component class that prints through its base's <c>print</c>.</summary>
public sealed class Printer : ILBehaviour
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Say(string text) => print(text);
}
