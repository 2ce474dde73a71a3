using System.Reflection;
using Engine.Templates;

namespace Engine.Scripting;

/// <summary>
/// The engine's tables that remember classes (component callbacks, template fields and copiers, constructors,
/// component names): a collectible script assembly can only unload once they have let go of its classes, and of
/// every class built over them (arrays, generic lists of them).
/// </summary>
internal static class ScriptTypeCaches
{
    public static void Forget(Assembly assembly)
    {
        bool Belongs(Type type) => Involves(type, assembly);
        Core.ComponentCallbackTable.Forget(Belongs);
        InstanceFactory.Forget(Belongs);
        ValueKinds.Forget(Belongs);
        TemplateFieldTable.Forget(Belongs);
        ObjectCopier.Forget(Belongs);
        ComponentTypes.Unregister(assembly);
    }

    /// <summary>Whether <paramref name="type"/> is of <paramref name="assembly"/> or built over one of its classes.</summary>
    public static bool Involves(Type type, Assembly assembly)
    {
        if (type.Assembly == assembly) return true;
        if (type.HasElementType) return Involves(type.GetElementType()!, assembly);
        if (!type.IsGenericType) return false;
        foreach (var argument in type.GetGenericArguments())
            if (Involves(argument, assembly)) return true;
        return false;
    }
}
