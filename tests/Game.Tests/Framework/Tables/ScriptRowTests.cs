/*
 * Checks tables whose row classes come from a script domain instead of the system's types.
 * FakeRowDomain, installed as SampleFactory.ScriptDomain, maps a table's name to a nested Script
 * class; the tests load such a table and look its rows up by that class. Script.Weapon is a
 * JsonBase and serves as a row itself, while Script.Quest is wrapped in a QuestAdaptor.
 */
using Engine.Core;
using Engine.Diagnostics;
using GameFramwork;
using static Game.Tests.Framework.Tables.TableRows;
using Weapon = Game.Tests.Framework.Tables.TableRows.Weapon;

namespace Game.Tests.Framework.Tables;

/// <summary>Row classes the script assembly defines, found through <see cref="SampleFactory.ScriptDomain"/>.</summary>
[Collection("GameStatics")]
public sealed class ScriptRowTests : HostedTest, IDisposable
{
    private readonly TableContent m_Content = new();

    public ScriptRowTests()
    {
        Calls.Clear();
        // All still supplies the system's row types, so the table name Weapon has two candidates
        // and the script's must win.
        SampleFactory.SystemTypes = () => All;
        SampleFactory.ScriptDomain = new FakeRowDomain();
    }

    // Re-implemented so that the built content goes with the host.
    void IDisposable.Dispose()
    {
        m_Content.Dispose();
        base.Dispose();
    }

    /// <summary>Classes the fake domain calls its own.</summary>
    public static class Script
    {
        /// <summary>Shadows the system's row class of the same name.</summary>
        public class Weapon : JsonBase
        {
            public string? Name;
        }

        /// <summary>Derives from nothing of the system's: it is seen through <see cref="QuestAdaptor"/>.</summary>
        public sealed class Quest
        {
            public int Sid;
            public string? 标题;
        }
    }

    public sealed class QuestAdaptor(Script.Quest quest) : IJson, ICloneable
    {
        public Script.Quest Quest { get; } = quest;

        public int GetSid() => Quest.Sid;

        public void Init() => Calls.Add("Quest.Init " + Quest.Sid);

        public void CloneInit() => Calls.Add("Quest.CloneInit " + Quest.Sid);

        /// <summary>
        /// Copies the wrapped Quest as well; a new adaptor around the same Quest would let changes
        /// to a copy reach the stored row.
        /// </summary>
        public object Clone()
        {
            var copy = new QuestAdaptor(new Script.Quest { Sid = Quest.Sid, 标题 = Quest.标题 });
            copy.CloneInit();
            return copy;
        }
    }

    private sealed class FakeRowDomain : IScriptRowDomain
    {
        public Type? FindType(string name) => name switch
        {
            "Weapon" => typeof(Script.Weapon),
            "Quest" => typeof(Script.Quest),
            _ => null,
        };

        /// <summary>
        /// Quest is the only class that needs an adaptor; Script.Weapon is answered with its base
        /// class.
        /// </summary>
        public Type? GetSystemType(Type scriptType) => scriptType == typeof(Script.Quest) ? typeof(QuestAdaptor) : typeof(JsonBase);

        public IJson? AdaptRow(object scriptObject) => scriptObject is Script.Quest q ? new QuestAdaptor(q) : null;
    }

    private void Load()
    {
        Host.World.Content.ConfigurePackaged(m_Content.Build());
        var routine = new SceneObject("loader").AddComponent<RoutineMgr>().StartARoutine(SampleFactory.InitJson())!;
        TableContent.RunUntilEnded(Host, routine);
        Assert.True(SampleFactory.IsInitOver);
    }

    [Fact]
    public void AScriptRowClassLoadsThroughItsAdaptor()
    {
        m_Content.Table("Quest", """[ { "Sid": 2, "标题": "砍树" } ]""");

        Load();

        var row = (QuestAdaptor)SampleFactory.Get(typeof(Script.Quest), 2)!;
        Assert.Equal("砍树", row.Quest.标题);
        var copy = (QuestAdaptor)SampleFactory.GetInstance(typeof(Script.Quest), 2)!;
        Assert.NotSame(row.Quest, copy.Quest);
        // The first CloneInit belongs to the loading's second pass, the other to the copy made by
        // GetInstance.
        Assert.Equal(["Quest.Init 2", "Quest.CloneInit 2", "Quest.CloneInit 2"], Calls);
    }

    [Fact]
    public void AScriptClassNamedLikeASystemRowFillsItsTableAndTheSystemTypedLookupIsATypeError()
    {
        m_Content.Table("Weapon", """[ { "Sid": 7, "Name": "script sword" } ]""");

        Load();

        Assert.Equal("script sword", SampleHelper.Get<Script.Weapon>(7)!.Name);
        // The row is a Script.Weapon, unrelated to the system's Weapon, so the lookup answers null
        // and logs an error instead of throwing.
        Assert.Null(SampleHelper.Get<Weapon>(7));
        Assert.Contains(Messages(LogSeverity.Error), m => m.StartsWith("SampleHelper: the table Weapon holds", StringComparison.Ordinal));
    }
}
