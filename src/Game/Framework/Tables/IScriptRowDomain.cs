namespace GameFramwork;

/// <summary>
/// What <see cref="SampleFactory"/> needs of the loaded script domain to load tables of row classes the script
/// assembly defines. The script bridge implements it once the domain is loaded and hands it over through
/// <see cref="SampleFactory.ScriptDomain"/>; until then only the system's own row classes have tables.
/// Its members are called on the main thread. Script row classes are made with their parameterless constructor
/// and filled field by field like the system's own, on a loading worker.
/// </summary>
public interface IScriptRowDomain
{
    /// <summary>The public script class of this simple name, or null when the script assembly has none.</summary>
    Type? FindType(string name);

    /// <summary>The system-side class through which objects of <paramref name="scriptType"/> are seen (the class it
    /// derives from, or its adaptor's class), or null when it derives from nothing of the system's.</summary>
    Type? GetSystemType(Type scriptType);

    /// <summary>The row through which the system sees a parsed script object that is not itself an
    /// <see cref="IJson"/> (its adaptor object); null when it cannot be seen as a row.</summary>
    IJson? AdaptRow(object scriptObject);
}
