using System.Reflection;
using Engine.Core;
using Engine.Scripting;

namespace GameFramwork;

/// <summary>
/// Creation of the script object of a script-backed component. In this runtime a script class of a component is a
/// component class itself, so the script object and the component are one object:
/// <list type="bullet">
/// <item>a component that is already of a script class (added by a script, or named by its script class in a
/// template) is its own script object;</item>
/// <item>a component of the system class that names a script class (a template's <c>ILClassName</c>) hands over:
/// it adds a component of the script class to its scene object, gives it its field values before the script's
/// creation runs, stands aside (it forwards nothing more and is destroyed at the end of the frame) and keeps the
/// script object as its <c>ILInstance</c>.</item>
/// </list>
/// Failures are thrown out of the component's creation, where the world logs them.
/// </summary>
internal static class ScriptComponentInit
{
    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The script object for <paramref name="self"/>; <paramref name="handedOver"/> when it is another
    /// component that took over.</summary>
    public static object Create(Component self, ref string? className, out bool handedOver)
    {
        handedOver = false;
        if (className == "")
            throw new InvalidOperationException(self.SceneObject.Name + " :  " + self.GetType().Name + "  : 未填写il类名");
        if (className is null)
        {
            className = ILRegister.__ILMonoName__Internal__;
            ILRegister.__ILMonoName__Internal__ = null;
        }

        var domain = HotMgr.appDomain;
        var ownType = self.GetType();
        if (ScriptDomain.IsScriptType(ownType))
        {
            // The carrier that handed over to this component, if any, gives its settings first.
            if (ILRegister.__mono_instance_internal__ is { } carrier && !ReferenceEquals(carrier, self))
            {
                if (carrier.GetType().IsInstanceOfType(self) && carrier.SceneObject == self.SceneObject)
                    CopySystemFields(carrier, self);
                // The same class of a rebuilt script assembly, taking over from the old build (development reload).
                else if (ScriptReload.IsPredecessor(carrier, self)) ScriptReload.CopyFields(carrier, self);
            }
            className ??= ownType.FullName;
            // Its adaptor takes the hand-over and answers the component itself; cleared here whatever it did.
            ILRegister.__mono_instance_internal__ = self;
            var standIn = domain is null ? self : HotMgr.StandInOf(domain, self);
            ILRegister.__mono_instance_internal__ = null;
            return standIn;
        }

        if (domain is null || className is null || !domain.TryGetType(className, out var scriptType))
            throw new InvalidOperationException(self.SceneObject.Name + "  找不到热更类:    " + className);
        if (!ownType.IsAssignableFrom(scriptType) || !typeof(Component).IsAssignableFrom(scriptType))
            throw new InvalidOperationException(
                $"{self.SceneObject.Name}: script class {className} does not derive from {ownType.Name}");

        ILRegister.__mono_instance_internal__ = self;
        ILRegister.__ILMonoName__Internal__ = className;
        Component? added;
        try
        {
            added = self.SceneObject.AddComponent(scriptType);
        }
        finally
        {
            ILRegister.__mono_instance_internal__ = null;
            ILRegister.__ILMonoName__Internal__ = null;
        }
        if (added is null)
            throw new InvalidOperationException($"{self.SceneObject.Name}: script class {className} could not be added");
        // A pool that made this copy keeps the added component instead (ResPool.Dequeue).
        handedOver = true;
        self.Enabled = false;
        self.Destroy();
        return added;
    }

    /// <summary>The fields of the system classes of <paramref name="from"/> (below the engine's component base), so
    /// the script sees what the scene or template set.</summary>
    private static void CopySystemFields(Component from, Component to)
    {
        for (var type = from.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (field.IsInitOnly || field.IsLiteral || field.Name.Contains('<')) continue;
                field.SetValue(to, field.GetValue(from));
            }
        }
    }
}
