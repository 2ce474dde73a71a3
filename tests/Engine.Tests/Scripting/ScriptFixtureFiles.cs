using Engine.Diagnostics;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>The bytes of the test script assembly, copied beside the tests by the build, and a domain holding it.</summary>
internal static class ScriptFixtureFiles
{
    private static readonly string s_Folder = Path.Combine(AppContext.BaseDirectory, "ScriptFixture");

    public static byte[] Assembly { get; } = File.ReadAllBytes(Path.Combine(s_Folder, "ScriptFixture.dll"));

    public static byte[] Symbols { get; } = File.ReadAllBytes(Path.Combine(s_Folder, "ScriptFixture.pdb"));

    /// <summary>A fresh domain with the fixture loaded (with symbols), logging into <paramref name="messages"/>.</summary>
    public static ScriptDomain Load(List<LogEntry> messages, bool symbols = true)
    {
        var log = new EngineLog();
        log.AddSink(messages.Add);
        var domain = new ScriptDomain("Fixture", collectible: true, log: log);
        Assert.NotNull(domain.LoadAssembly(Assembly, symbols ? Symbols : null));
        return domain;
    }
}
