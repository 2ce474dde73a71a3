using Engine.Content;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// Entry points of the script assembly, called by name by the game once the assembly is loaded:
/// <see cref="RegistDelegate"/> at the end of the domain's preparation, then <see cref="Init"/> once, before the
/// main scene loads. The scripts' managers and rows are found by the game itself (<see cref="GameFlowManager"/>,
/// <see cref="TitleConfig"/>); nothing here needs to register them.
/// </summary>
public static class HotScriptInit
{
    /// <summary>Whether the tables are shipped scrambled; must match the content build's --scramble-tables.</summary>
    public const bool ScrambledTables = false;

    /// <summary>Registers the callback shapes the scripts hand to the game beyond the game's own list.</summary>
    public static void RegistDelegate()
    {
        var domain = HotMgr.appDomain;
        if (domain is null) return;
        // Loads of text assets whose completion a script hears, and the title's own row handed to callbacks.
        domain.Delegates.RegisterMethod<ContentHandle<TextAsset>>();
        domain.Delegates.RegisterMethod<TitleConfig>();
        // The skill buttons hear which member's skill became ready.
        domain.Delegates.RegisterMethod<BattleSkill, bool>();
    }

    /// <summary>The scripts' start-up; runs before the main scene and the tables load.</summary>
    public static void Init()
    {
        // Read by the table loading, which starts after the login: it has to be set by now.
        SampleFactory.IsEncodeJson = ScrambledTables;
        Engine.Diagnostics.Log.Info("HotScriptInit.Init");
    }
}
