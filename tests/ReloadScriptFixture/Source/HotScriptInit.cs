namespace ReloadScripts;

/// <summary>The entries the bridge calls by name; each build notes that it was entered.</summary>
public static class HotScriptInit
{
    public static List<string> Calls { get; } = new();

    public static void RegistDelegate() => Calls.Add("RegistDelegate " + Build.Name);

    public static void Init() => Calls.Add("Init " + Build.Name);
}
