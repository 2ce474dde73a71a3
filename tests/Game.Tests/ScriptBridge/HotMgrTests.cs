/*
 * Covers preparing a script assembly for the framework and creating instances by type name
 * afterwards. Both successful paths start with InitScripts, which leaves the fixture assembly
 * loaded in a script domain; the assertions then read that domain, the entry calls and the log.
 * HotMgr.appDomain and the ScriptDomain properties are static, so the class joins the GameStatics
 * collection, whose tests xUnit runs one after another.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scripting;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

[Collection("GameStatics")]
public sealed class HotMgrTests : ScriptBridgeTest
{
    [Fact]
    public void InitPreparesTheDomainInOrderAndHandsItToTheFramework()
    {
        InitScripts();

        Assert.Equal("GameScriptFixture", Assert.Single(Domain.Assemblies).GetName().Name);
        // The script's own callback shapes come last, and its start-up is not run by the preparation.
        Assert.Equal(new[] { "RegistDelegate" }, EntryCalls);
        // Sequences are compared element by element, so an added, missing or moved redirection
        // fails here, not just a wrong one.
        Assert.Equal(new[]
        {
            ILBaseBehaviour.PrintMethod, ILDuiAdapter.PrintMethod,
            ILRegister.EngineLogInfo, ILRegister.EngineLogWarning, ILRegister.EngineLogError,
            ILRegister.LogMgrLog, ILRegister.LogMgrLogWarning, ILRegister.LogMgrLogError, ILRegister.AddComponentDefinition,
        }, Domain.Redirections.Methods);
        Assert.Equal(new[]
        {
            "MonoILDuiAdaptor", "RoutineAdapter", "MonoAdaptor", "SceneBehaviourAdaptor", "ILBaseViewAdaptor",
            "ILIManagerAdaptor", "ILIJsonAdaptor", "ILContextAdaptor", "PointerClickHandlerAdaptor",
        }, Domain.Adaptors.All.Select(a => a.Name));
        Assert.NotNull(GeneralManager.ScriptDomain);
        Assert.NotNull(SampleFactory.ScriptDomain);
        Assert.DoesNotContain(Logged, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void DamagedAssemblyStopsThePreparation()
    {
        // Three bytes cannot be an assembly image, so Init reports failure by its return value
        // instead of throwing.
        Assert.False(HotMgr.Init(new byte[] { 1, 2, 3 }, null));

        Assert.Single(Messages(LogSeverity.Error));
        // The domain exists even after the failure, but no redirection was registered in it.
        Assert.Empty(HotMgr.appDomain!.Redirections.Methods);
    }

    [Fact]
    public void CreateInstanceFindsScriptTypesThenSystemTypes()
    {
        InitScripts();

        // A script routine is seen through its adaptor's object; a script component is its own object.
        var steps = HotMgr.CreateInstance("GameScriptFixture.Steps", null);
        Assert.IsType<RoutineAdapter.Adaptor>(steps);
        Assert.Equal("GameScriptFixture.Steps", ((RoutineAdapter.Adaptor)steps!).ILInstance.GetType().FullName);
        // A name both sides have: the script type wins.
        var shadow = HotMgr.CreateInstance("GameFramwork.KwIntJsonConverter", null)!;
        Assert.True(ScriptDomain.IsScriptType(shadow.GetType()));
        Assert.IsType<SampleContext>(HotMgr.CreateInstance("GameFramwork.SampleContext", null));
        // The char array is wrapped in an object array to count as one constructor argument.
        Assert.Equal("ab", HotMgr.CreateInstance("System.String", new object?[] { new[] { 'a', 'b' } }));

        Assert.Null(HotMgr.CreateInstance("Nowhere.Nothing", null));
        // Single also proves that the four successful lookups above logged no error.
        Assert.Contains("Nowhere.Nothing", Assert.Single(Messages(LogSeverity.Error)));
    }
}
