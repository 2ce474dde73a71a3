using Engine.Scripting;
using Engine.Templates;

namespace GameFramwork;

/// <summary>
/// Holder of the one script domain of the process. <see cref="Init"/> creates it and prepares it in a fixed order
/// (each step relies on the ones before it); nothing releases it while the game runs. Main thread only.
/// </summary>
public static class HotMgr
{
    /// <summary>Full name of the generated fast-call binding registry, when a build has one.</summary>
    internal const string BindingRegistryName = "GameFramwork.ILRuntimeBindings";

    /// <summary>The script domain; null until <see cref="Init"/>.</summary>
    public static ScriptDomain? appDomain;

    /// <summary>Load the scripts into a collectible domain, so that a development reload can replace them
    /// (<see cref="ScriptReload"/>); set before <see cref="Init"/> by a development start, off otherwise.</summary>
    public static bool Collectible;

    /// <summary>
    /// Creates the domain and stores it first (so every later step reaches it through this holder), loads the
    /// assembly (with its symbols when given), then registers redirections, the generated bindings if the build
    /// has them, the adaptors and the callback shapes. A damaged assembly stops here with the domain's message and
    /// false: the script entries cannot run without it.
    /// </summary>
    public static bool Init(byte[] dll, byte[]? pdb)
    {
        var domain = new ScriptDomain("HotScripts", Collectible);
        appDomain = domain;
        var assembly = domain.LoadAssembly(dll, pdb);
        if (assembly is null) return false;
        Prepare(domain, assembly);
        return true;
    }

    /// <summary>The preparation after the load, in its fixed order; <paramref name="domain"/> is already
    /// <see cref="appDomain"/>.</summary>
    internal static void Prepare(ScriptDomain domain, System.Reflection.Assembly assembly)
    {
        // Scenes and templates may name script component classes as component types. The JSON reader needs no
        // hooks: script types are ordinary types to it.
        ComponentTypes.Register(assembly);

        GeneralManager.ScriptDomain = new ScriptManagerDomain(domain);
        SampleFactory.ScriptDomain = new ScriptRowDomain(domain);

        ILRegister.RegistRedirection();
        // From here on the scripts' own log calls (the entries' included) go through their redirections.
        LogMgr.ScriptCallRoute = ILRegister.RouteLogCall;
        Engine.Diagnostics.Log.CallRoute = ILRegister.RouteEngineLogCall;
        InitBindings(domain);
        ILRegister.RegistAdaptor(domain);
        ILRegister.RegistDelegate();
    }

    /// <summary>
    /// An object of <paramref name="typeName"/>: a script type of that full name first, else a system type found in
    /// the game's own code and then by the plain name. For a script class this is the object the system sees (in
    /// this runtime the script object is its own system-side object). Null, logged, when neither side has it.
    /// </summary>
    public static object? CreateInstance(string typeName, object?[]? args)
    {
        var domain = appDomain;
        if (domain is not null && domain.TryGetType(typeName, out var scriptType))
        {
            var created = domain.CreateInstance(scriptType, args);
            return created is null ? null : StandInOf(domain, created);
        }
        var native = typeof(HotMgr).Assembly.GetType(typeName) ?? Type.GetType(typeName);
        if (native is null)
        {
            LogMgr.LogError("HotMgr.CreateInstance: no script or system type is named " + typeName);
            return null;
        }
        try
        {
            return Activator.CreateInstance(native, args ?? Array.Empty<object?>());
        }
        catch (Exception e) when (e is MissingMethodException or ArgumentException or MemberAccessException)
        {
            LogMgr.LogError($"HotMgr.CreateInstance: {typeName} has no constructor for these arguments: {e.Message}");
            return null;
        }
    }

    /// <summary>What the system holds for a script object: its adaptor's object when its adaptor wraps it, else
    /// the object itself.</summary>
    internal static object StandInOf(ScriptDomain domain, object scriptObject)
    {
        var adaptor = domain.Adaptors.FindFor(scriptObject.GetType());
        return adaptor is null ? scriptObject : adaptor.StandIn(scriptObject);
    }

    /// <summary>Forgets the domain and stops its debugging service; part of <see cref="GameStatics.Reset"/>. The
    /// scripts themselves stay loaded (the domain is not collectible).</summary>
    internal static void Reset()
    {
        appDomain?.Dispose();
        appDomain = null;
        Collectible = false;
        LogMgr.ScriptCallRoute = null;
        Engine.Diagnostics.Log.CallRoute = null;
        ILRegister.Reset();
    }

    private static void InitBindings(ScriptDomain domain)
    {
        // Without generated bindings scripts reach every system member directly; nothing to do then.
        var registry = typeof(HotMgr).Assembly.GetType(BindingRegistryName);
        var initialize = registry?.GetMethod("Initialize", new[] { typeof(ScriptDomain) });
        initialize?.Invoke(null, new object[] { domain });
    }
}
