using Engine.Scripting;

namespace GameFramwork;

/// <summary>The script domain as <see cref="SampleFactory"/> sees it: public script classes by simple name, seen
/// through their adaptor's class (<see cref="ILIJsonAdaptor"/> for rows).</summary>
internal sealed class ScriptRowDomain(ScriptDomain domain) : IScriptRowDomain
{
    public Type? FindType(string name)
    {
        Type? found = null;
        foreach (var type in domain.Types)
        {
            if (type.Name != name || !type.IsPublic) continue;
            if (found is not null)
            {
                LogMgr.LogError($"热更代码里有多个类名为 {name}: {found.FullName}, {type.FullName}");
                return null;
            }
            found = type;
        }
        return found;
    }

    public Type? GetSystemType(Type scriptType) => domain.Adaptors.FindFor(scriptType)?.StandInType;

    public IJson? AdaptRow(object scriptObject) => new ILIJsonAdaptor.Adaptor(scriptObject);
}
