using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Scripting;

/// <summary>
/// The load context of one script domain. Script assemblies are loaded into it from bytes; every other name a
/// script refers to resolves to the copy the system already runs (the engine, the game, the framework), so a
/// script class can derive from a system class and be seen as one by the system's code.
/// </summary>
internal sealed class ScriptLoadContext : AssemblyLoadContext
{
    private readonly object m_Lock = new();
    private readonly Dictionary<string, Assembly> m_Scripts = new(StringComparer.OrdinalIgnoreCase);

    public ScriptLoadContext(string name, bool collectible) : base(name, collectible)
    {
    }

    public ScriptDomain Domain { get; set; } = null!;

    public Assembly LoadScript(byte[] assembly, byte[]? symbols)
    {
        using var image = new MemoryStream(assembly, writable: false);
        using var pdb = symbols is null ? null : new MemoryStream(symbols, writable: false);
        var loaded = LoadFromStream(image, pdb);
        lock (m_Lock) m_Scripts.TryAdd(loaded.GetName().Name ?? "", loaded);
        return loaded;
    }

    /// <summary>Forgets the scripts and unloads the context (collectible contexts only).</summary>
    public void UnloadScripts()
    {
        lock (m_Lock) m_Scripts.Clear();
        Unload();
    }

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name is null) return null;
        // A script that refers to another script of the same domain gets that one.
        lock (m_Lock)
        {
            if (m_Scripts.TryGetValue(name.Name, out var script)) return script;
        }
        // The system's copy, if it is already loaded: first the default context, then the context the engine
        // itself runs in (a host that loads the engine as a plug-in).
        var shared = FindLoaded(Default, name.Name);
        if (shared is not null) return shared;
        var engineContext = GetLoadContext(typeof(ScriptLoadContext).Assembly);
        if (engineContext is not null && engineContext != Default && engineContext is not ScriptLoadContext)
        {
            shared = FindLoaded(engineContext, name.Name);
            if (shared is not null) return shared;
        }
        // Not loaded yet: null lets the default context load it from the application's own assemblies.
        return null;
    }

    private static Assembly? FindLoaded(AssemblyLoadContext context, string simpleName)
    {
        foreach (var assembly in context.Assemblies)
            if (string.Equals(assembly.GetName().Name, simpleName, StringComparison.OrdinalIgnoreCase))
                return assembly;
        return null;
    }
}
