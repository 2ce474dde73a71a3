using Engine.Scripting;

namespace GameFramwork;

/// <summary>The script domain as <see cref="GeneralManager"/> sees it: script managers come through
/// <see cref="ILIManagerAdaptor"/>.</summary>
internal sealed class ScriptManagerDomain(ScriptDomain domain) : IScriptManagerDomain
{
    public Type? ManagerAdaptorType => typeof(ILIManagerAdaptor.Adaptor);

    public IEnumerable<Type> LoadedTypes => domain.Types;

    public bool IsScriptType(Type type) => domain.Contains(type);

    public Type? GetSystemType(Type scriptType) => domain.Adaptors.FindFor(scriptType)?.StandInType;

    public IManager? CreateManager(Type scriptType)
    {
        var script = domain.CreateInstance(scriptType);
        return script is null ? null : HotMgr.StandInOf(domain, script) as IManager;
    }
}
