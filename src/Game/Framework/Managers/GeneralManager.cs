using System.Reflection;

namespace GameFramwork;

/// <summary>
/// Registry of the process-wide managers, keyed by the simple name of their class, in registration order. It fills
/// once, when the configuration loader has loaded every table, and is never emptied while the game runs.
/// Main thread only.
/// </summary>
public static class GeneralManager
{
    private static readonly OrderedDictionary<string, IManager> m_ManagerDic = new();

    // Names the script managers took, with the system manager each replaced (null: none); for a script reload.
    private static readonly Dictionary<string, IManager?> s_ScriptEntries = new(StringComparer.Ordinal);

    /// <summary>The loaded script domain, set by the script bridge before the managers are created; null while
    /// there is none.</summary>
    public static IScriptManagerDomain? ScriptDomain { get; set; }

    /// <summary>The system's own types in declaration (metadata) order. Tests point it at fixture classes.</summary>
    internal static Func<IEnumerable<Type>> SystemTypes { get; set; } = DefaultSystemTypes;

    /// <summary>Registered names in iteration order.</summary>
    internal static IReadOnlyList<string> ManagerNames => m_ManagerDic.Keys.ToArray();

    /// <summary>
    /// Creates and registers one object of every manager class, the system's own first, then the script
    /// assembly's; a script manager named like an earlier one takes that one's place. Runs once: when anything is
    /// registered already it returns at once. <paramref name="includeIL"/> is kept for callers and has no effect.
    /// </summary>
    public static void InitManager(bool includeIL)
    {
        if (m_ManagerDic.Count > 0) return;
        if (!RegisterSystemManagers()) return;
        RegisterScriptManagers();
    }

    /// <summary>The manager registered under the simple name of <paramref name="type"/>, or null.</summary>
    public static IManager? GetManager(Type? type)
    {
        if (type is null) return null;
        return m_ManagerDic.TryGetValue(type.Name, out var manager) ? manager : null;
    }

    public static void Initialize() => CallAll(static m => m.Initialize(), nameof(Initialize));

    public static void UnInitialize() => CallAll(static m => m.UnInitialize(), nameof(UnInitialize));

    public static void RegistNetHandler() => CallAll(static m => m.RegistNetHandler(), nameof(RegistNetHandler));

    /// <summary>
    /// After the script assembly was replaced (development reload; <see cref="ScriptDomain"/> is the new one): the
    /// old scripts' managers leave the registry (a system manager one of them had replaced comes back to its place)
    /// and the new scripts' managers are created and registered as at start. Nothing is initialised here; the
    /// caller has un-initialised the old ones first and initialises the registry afterwards.
    /// </summary>
    public static void ReplaceScriptManagers()
    {
        foreach (var (name, replaced) in s_ScriptEntries)
        {
            if (replaced is not null) m_ManagerDic[name] = replaced;
            else m_ManagerDic.Remove(name);
        }
        s_ScriptEntries.Clear();
        RegisterScriptManagers();
    }

    /// <summary>Empties the registry and forgets the script domain; part of <see cref="GameStatics.Reset"/>.</summary>
    internal static void Reset()
    {
        s_ScriptEntries.Clear();
        m_ManagerDic.Clear();
        ScriptDomain = null;
        SystemTypes = DefaultSystemTypes;
    }

    private static bool RegisterSystemManagers()
    {
        var adaptorType = ScriptDomain?.ManagerAdaptorType;
        foreach (var type in SystemTypes())
        {
            if (type is null || !type.IsClass || type.IsAbstract || type.IsGenericTypeDefinition ||
                !typeof(IManager).IsAssignableFrom(type) || type == adaptorType) continue;
            if (m_ManagerDic.TryGetValue(type.Name, out var existing))
            {
                // Two system classes with one simple name: the registry cannot tell them apart, so it stops
                // here rather than hand out the wrong one.
                LogMgr.LogError($"GeneralManager.InitManager: two manager classes are named {type.Name} " +
                                $"({existing.GetType().FullName} and {type.FullName}); registration stops");
                return false;
            }
            IManager manager;
            try
            {
                manager = (IManager)Activator.CreateInstance(type)!;
            }
            catch (Exception e)
            {
                LogMgr.LogError($"GeneralManager.InitManager: {type.FullName} could not be created and is skipped: " +
                                (e is TargetInvocationException { InnerException: { } inner } ? inner : e));
                continue;
            }
            m_ManagerDic.Add(type.Name, manager);
        }
        return true;
    }

    private static void RegisterScriptManagers()
    {
        var domain = ScriptDomain;
        if (domain is null)
        {
            LogMgr.LogWarning("GeneralManager.InitManager: no script domain is loaded; only the system's managers are registered");
            return;
        }
        List<Type> loaded;
        try
        {
            // A copy: creating script objects may load further types into the domain.
            loaded = domain.LoadedTypes.ToList();
        }
        catch (Exception e)
        {
            LogMgr.LogError("GeneralManager.InitManager: the script domain's types could not be read: " + e);
            return;
        }
        var adaptorType = domain.ManagerAdaptorType;
        var kept = new List<Type>();
        foreach (var type in loaded)
        {
            if (type is null || adaptorType is null || !domain.IsScriptType(type)) continue;
            if (!(type.IsPublic || type.IsNestedPublic) || type.IsAbstract) continue;
            if (domain.GetSystemType(type) != adaptorType) continue;
            kept.Add(type);
        }
        foreach (var type in kept)
        {
            IManager? manager;
            try
            {
                manager = domain.CreateManager(type);
            }
            catch (Exception e)
            {
                LogMgr.LogError($"GeneralManager.InitManager: script manager {type.FullName} could not be created and is skipped: {e}");
                continue;
            }
            if (manager is null) continue;
            // Replacing keeps the entry's place, so a script manager named like a system one is initialised where
            // the system one would have been.
            if (!s_ScriptEntries.ContainsKey(type.Name))
                s_ScriptEntries[type.Name] = m_ManagerDic.TryGetValue(type.Name, out var system) ? system : null;
            m_ManagerDic[type.Name] = manager;
        }
    }

    private static void CallAll(Action<IManager> call, string operation)
    {
        // A copy: a manager may look others up (or, in a script, register more) while it is called.
        foreach (var (name, manager) in m_ManagerDic.ToArray())
        {
            try
            {
                call(manager);
            }
            catch (Exception e)
            {
                // One broken manager must not keep the others from starting (or the start-up from going on).
                LogMgr.LogError($"GeneralManager.{operation}: {name} failed: {e}");
            }
        }
    }

    private static IEnumerable<Type> DefaultSystemTypes()
    {
        try
        {
            return typeof(GeneralManager).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
