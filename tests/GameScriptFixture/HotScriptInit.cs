namespace GameScriptFixture;

/// <summary>The entry points the bridge calls by name; they note the order they ran in.</summary>
public static class HotScriptInit
{
    public static List<string> Calls { get; } = new();

    public static void RegistDelegate() => Calls.Add("RegistDelegate");

    public static void Init() => Calls.Add("Init");
}
