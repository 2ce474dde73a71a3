using System.Reflection;
using Engine.Core;
using Engine.Scripting;

namespace GameFramwork;

/// <summary>
/// Replaces the running script assembly with a rebuilt one, for development (the scripts must have been loaded
/// collectible, <see cref="HotMgr.Collectible"/>). The new assembly is loaded first, so a build that is broken or
/// still being written leaves the running scripts as they are. Then the old scripts' managers are un-initialised,
/// the new domain is prepared and entered as at start, every component of an old script class hands over to the
/// new class of the same full name once the tables are rebuilt (script rows are the new classes now; its field
/// values carried over by name where they fit; a class that is gone takes its component with it), the old domain
/// is disposed (its assemblies unload once nothing holds them), the managers are made again and everyone is told
/// as at start. Main thread, at a frame boundary.
/// </summary>
public static class ScriptReload
{
    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Replaces the scripts with <paramref name="dll"/> (and <paramref name="pdb"/>); <paramref name="changedTables"/>
    /// are put in place of the kept table texts as the tables are rebuilt. False, logged, when nothing was replaced.
    /// </summary>
    public static bool Reload(World world, byte[] dll, byte[]? pdb, IReadOnlyDictionary<string, byte[]>? changedTables = null)
    {
        var old = HotMgr.appDomain;
        if (old is null || !old.IsCollectible)
        {
            LogMgr.LogError("ScriptReload: the scripts were not loaded for reloading (a development start loads them so); nothing is replaced");
            return false;
        }
        var next = new ScriptDomain(old.Name, collectible: true);
        var assembly = next.LoadAssembly(dll, pdb);
        if (assembly is null)
        {
            next.Dispose();
            LogMgr.LogError("ScriptReload: the rebuilt script assembly could not be loaded (see above); the running scripts stay");
            return false;
        }

        // The old side lets go while it still runs: managers first, then its components are noted.
        GeneralManager.UnInitialize();
        var components = world.FindAll<Component>(includeInactive: true)
            .Where(c => !c.IsDestroyed && old.Contains(c.GetType())).ToList();

        HotMgr.appDomain = next;
        ILRegister.ForgetScriptTypes();
        HotMgr.Prepare(next, assembly);
        var entry = ILRegister.FindEntryType(next);
        try
        {
            if (entry is not null) next.InvokeStatic(entry.FullName!, "Init");
        }
        catch (Exception e)
        {
            LogMgr.LogError("ScriptReload: HotScriptInit.Init of the rebuilt scripts failed: " + e);
        }

        // The tables first: script rows are the new classes now, and the new components read them in their creation.
        SampleFactory.RebuildTables(changedTables);
        int handedOver = 0;
        foreach (var component in components)
            if (HandOver(component, next)) handedOver++;

        RowClass.Forget(old.Involves);
        old.Dispose();

        GeneralManager.ReplaceScriptManagers();
        GeneralManager.Initialize();
        FramworkEventManager.InitJsonOver.BroadCastEvent();
        Engine.Diagnostics.Log.Info($"ScriptReload: scripts replaced ({assembly.GetName().Name}); " +
                                    $"{handedOver} of {components.Count} script components handed over");
        return true;
    }

    /// <summary>Puts a component of the new class of the same name in the place of <paramref name="old"/>.</summary>
    private static bool HandOver(Component old, ScriptDomain next)
    {
        var name = old.GetType().FullName!;
        var owner = old.SceneObject;
        bool enabled = old.Enabled;
        // Nothing of the old class runs after this frame boundary but its own leaving (disabled, destroyed).
        old.Enabled = false;
        var type = next.FindType(name);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            LogMgr.LogWarning($"ScriptReload: {owner.Name}: the rebuilt scripts have no component class {name}; the component is removed");
            old.Destroy();
            return false;
        }
        Component? added;
        // A script-backed component takes the old one's values before its script's creation runs.
        ILRegister.__mono_instance_internal__ = old;
        try
        {
            added = owner.AddComponent(type);
        }
        catch (Exception e)
        {
            LogMgr.LogError($"ScriptReload: {owner.Name}: the new {name} failed in its creation: {e}");
            added = null;
        }
        finally
        {
            ILRegister.__mono_instance_internal__ = null;
        }
        if (added is not null && added is not ILBaseBehaviour and not ILDuiAdapter) CopyFields(old, added);
        if (added is not null) added.Enabled = enabled;
        old.Destroy();
        return added is not null;
    }

    /// <summary>Whether <paramref name="carrier"/> is the old-build component <paramref name="self"/> takes over from.</summary>
    internal static bool IsPredecessor(Component carrier, Component self) =>
        carrier.GetType() != self.GetType() && carrier.GetType().FullName == self.GetType().FullName &&
        carrier.SceneObject == self.SceneObject && ScriptDomain.IsScriptType(carrier.GetType());

    /// <summary>
    /// The field values of <paramref name="from"/> that fit a field of the same name and declaring class name in
    /// <paramref name="to"/>; values of the old scripts' own types (and callbacks) are left behind, since they would
    /// keep the old assembly alive and run its code.
    /// </summary>
    internal static void CopyFields(Component from, Component to)
    {
        var oldDomain = ScriptDomain.Of(from.GetType());
        for (var type = from.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            var target = FindBase(to.GetType(), type.FullName);
            if (target is null) continue;
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (field.IsLiteral || field.Name.Contains('<')) continue;
                var into = target.GetField(field.Name, InstanceFields);
                if (into is null || into.IsInitOnly && !ScriptDomain.IsScriptType(target)) continue;
                var value = field.GetValue(from);
                if (value is Delegate) continue;
                if (value is not null && oldDomain is not null && oldDomain.Contains(value.GetType())) continue;
                if (value is null ? into.FieldType.IsValueType : !into.FieldType.IsInstanceOfType(value)) continue;
                into.SetValue(to, value);
            }
        }
    }

    private static Type? FindBase(Type type, string? fullName)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.FullName == fullName) return t;
        return null;
    }
}
