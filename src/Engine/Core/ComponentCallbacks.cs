using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Which per-frame moments a component type overrides, so the world keeps it only in those lists; and the parts a
/// type plays in a canvas's layout, which the layout walk reads every frame for every UI object instead of testing
/// each component's type again.
/// </summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    FirstFrame = 1,
    FixedStep = 2,
    Frame = 4,
    LateFrame = 8,
    GuiPass = 16,
    UICanvas = 32,
    UIRect = 64,
    UIMask = 128,
    UILayoutHook = 256,
    UIGraphic = 512,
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
        if (typeof(Engine.UI.Canvas).IsAssignableFrom(type)) flags |= ComponentCallbacks.UICanvas;
        if (typeof(Engine.UI.UIRect).IsAssignableFrom(type)) flags |= ComponentCallbacks.UIRect;
        if (typeof(Engine.UI.UIMask).IsAssignableFrom(type)) flags |= ComponentCallbacks.UIMask;
        if (typeof(Engine.UI.ILayoutHook).IsAssignableFrom(type)) flags |= ComponentCallbacks.UILayoutHook;
        if (typeof(Engine.UI.UIGraphic).IsAssignableFrom(type)) flags |= ComponentCallbacks.UIGraphic;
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
