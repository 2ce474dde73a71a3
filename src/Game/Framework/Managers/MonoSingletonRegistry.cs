namespace GameFramwork;

/// <summary>
/// Every closed <see cref="MonoSingleton{T}"/> type registers how to forget its instance here when it is first
/// used, so one call forgets them all: a new host starts with no singleton from an earlier world.
/// </summary>
internal static class MonoSingletonRegistry
{
    private static readonly object s_Lock = new();
    private static readonly List<Action> s_Forget = new();

    public static void Add(Action forget)
    {
        lock (s_Lock) s_Forget.Add(forget);
    }

    public static void ResetAll()
    {
        Action[] forget;
        lock (s_Lock) forget = s_Forget.ToArray();
        foreach (var f in forget) f();
    }
}
