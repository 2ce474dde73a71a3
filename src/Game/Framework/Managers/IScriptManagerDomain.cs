namespace GameFramwork;

/// <summary>
/// What <see cref="GeneralManager"/> needs of the loaded script domain to take in the managers that script classes
/// define. The script bridge implements it once the domain is loaded and hands it over through
/// <see cref="GeneralManager.ScriptDomain"/>; until then only the system's own managers are registered.
/// </summary>
public interface IScriptManagerDomain
{
    /// <summary>The system-side class that stands for script objects implementing <see cref="IManager"/> (the
    /// manager adaptor's object). The walk of the system's own classes skips it: it only exists around a script
    /// object.</summary>
    Type? ManagerAdaptorType { get; }

    /// <summary>Every type loaded in the domain, in load order. Read once and copied before anything is created.</summary>
    IEnumerable<Type> LoadedTypes { get; }

    /// <summary>True for a type defined in the script assembly, false for a type of the system's own code.</summary>
    bool IsScriptType(Type type);

    /// <summary>The system-side class through which objects of <paramref name="scriptType"/> are seen (its
    /// adaptor's class), or null when it derives from nothing of the system's.</summary>
    Type? GetSystemType(Type scriptType);

    /// <summary>Creates an object of <paramref name="scriptType"/> inside the script runtime with its parameterless
    /// constructor and answers its system-side adaptor object; null or an exception when construction fails.</summary>
    IManager? CreateManager(Type scriptType);
}
