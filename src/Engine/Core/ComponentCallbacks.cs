using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which per-frame moments a component type overrides, so the world keeps it only in those lists.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    FirstFrame = 1,
    FixedStep = 2,
    Frame = 4,
    LateFrame = 8,
    GuiPass = 16,
}

internal static class ComponentCallbackTable
{
    /// <summary>Forgets the classes of an assembly being unloaded (a replaced script assembly).</summary>
    internal static void Forget(Func<Type, bool> belongs)
    {
        foreach (var type in s_ByType.Keys)
            if (belongs(type)) s_ByType.TryRemove(type, out _);
    }

    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> s_ByType = new();

    public static ComponentCallbacks For(Type type) => s_ByType.GetOrAdd(type, Compute);

    private static ComponentCallbacks Compute(Type type)
    {
        var flags = ComponentCallbacks.None;
        if (Overrides(type, "OnFirstFrame")) flags |= ComponentCallbacks.FirstFrame;
        if (Overrides(type, "OnFixedStep")) flags |= ComponentCallbacks.FixedStep;
        if (Overrides(type, "OnFrame")) flags |= ComponentCallbacks.Frame;
        if (Overrides(type, "OnLateFrame")) flags |= ComponentCallbacks.LateFrame;
        if (Overrides(type, "OnGuiPass")) flags |= ComponentCallbacks.GuiPass;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            Type.EmptyTypes);
        // GetMethod finds the most derived override; the base's own empty body means "not overridden".
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
