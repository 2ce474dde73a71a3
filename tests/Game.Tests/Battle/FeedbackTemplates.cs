/*
 * Builds a ResPool from template JSON, read from the content folder or passed as text, and stores
 * it in ResLoader.m_ResPool under its name, replacing a pool already there, so that later requests
 * by that name draw from it.
 */
using Engine.Templates;
using GameFramwork;
using TestTools;

namespace Game.Tests.Battle;

/// <summary>Pools over the shipped battle UI templates, read straight from the content folder.</summary>
internal static class FeedbackTemplates
{
    static FeedbackTemplates() => ComponentTypes.Register(typeof(Returnable).Assembly);

    public static ResPool Pool(string name)
    {
        var path = Path.Combine(RepositoryFiles.Root, "content", "templates", "BattleUI", name + ".json");
        var pool = new ResPool(name, ObjectTemplate.Parse(File.ReadAllText(path), name));
        ResLoader.m_ResPool[name] = pool;
        return pool;
    }

    public static ResPool Pool(string name, string json)
    {
        var pool = new ResPool(name, ObjectTemplate.Parse(json, name));
        ResLoader.m_ResPool[name] = pool;
        return pool;
    }
}
