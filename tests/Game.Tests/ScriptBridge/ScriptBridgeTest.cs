using Engine.Scripting;
using Engine.Templates;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

/// <summary>
/// A fresh host with the test script assembly (copied beside the tests by the build) loaded into the game's script
/// domain, as start-up does it.
/// </summary>
public abstract class ScriptBridgeTest : HostedTest
{
    private static readonly string s_Folder = Path.Combine(AppContext.BaseDirectory, "GameScriptFixture");

    public static byte[] AssemblyBytes { get; } = File.ReadAllBytes(Path.Combine(s_Folder, "GameScriptFixture.dll"));

    public static byte[] SymbolBytes { get; } = File.ReadAllBytes(Path.Combine(s_Folder, "GameScriptFixture.pdb"));

    static ScriptBridgeTest() => ComponentTypes.Register(typeof(ILBehaviour).Assembly);

    protected ScriptDomain Domain => HotMgr.appDomain!;

    protected void InitScripts() => Assert.True(HotMgr.Init(AssemblyBytes, SymbolBytes));

    protected Type ScriptType(string name) => Domain.FindType("GameScriptFixture." + name)!;

    /// <summary>What the script classes noted in this domain.</summary>
    protected List<string> Journal =>
        (List<string>)ScriptType("Journal").GetProperty("Lines")!.GetValue(null)!;

    protected List<string> EntryCalls =>
        (List<string>)ScriptType("HotScriptInit").GetProperty("Calls")!.GetValue(null)!;
}
