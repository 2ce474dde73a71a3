namespace GameScriptFixture;

/// <summary>What the script classes did, for the tests to read.</summary>
public static class Journal
{
    public static List<string> Lines { get; } = new();

    public static void Add(string line) => Lines.Add(line);
}
