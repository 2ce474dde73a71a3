using System.Numerics;
using Engine.Core;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Battle.Hits;

/// <summary>
/// Fighters placed on a line, event and hit rows loaded as tables, pools of plain effects and projectiles, and
/// battle steps driven by hand (the projectiles' part of the scene controller's step).
/// </summary>
public abstract class HitsTest : BattleTest
{
    static HitsTest() => ComponentTypes.Register(typeof(Returnable).Assembly);

    protected FightBehaviour Placed(float x, BattleCamp camp = BattleCamp.Defender, Action<Monster>? set = null, Weapon? weapon = null)
    {
        var fighter = Fighter(Row(r => { r.Radius = 0f; set?.Invoke(r); }, weapon), camp);
        fighter.Transform.Position = new Vector3(x, 0f, 0f);
        if (camp == BattleCamp.Defender) BattleSceneBehaviour.Defenders.Add(fighter);
        return fighter;
    }

    /// <summary>Loads the rows, then hands out an animation copy with its events given <paramref name="holder"/>.</summary>
    protected static AnimationData Animation(FightBehaviour holder, string sids, string frames, AnimationEvent[] events, params HitEventInfo[] hits)
    {
        SampleFactory.SetTable(typeof(HitEventInfo), hits);
        SampleFactory.SetTable(typeof(AnimationEvent), events);
        SampleFactory.SetTable(typeof(AnimationData), new IJson[] { new AnimationData { Sid = 1, Name = "Attack01", Length = 30, EventSids = sids, EventFrames = frames } });
        var copy = (AnimationData)SampleFactory.GetInstance(typeof(AnimationData), 1)!;
        copy.SetHolder(holder);
        return copy;
    }

    protected static AnimationEvent Fired(FightBehaviour holder, AnimationEvent row, params HitEventInfo[] hits)
    {
        row.Sid = 1;
        var data = Animation(holder, "1", "0", new[] { row }, hits);
        data.UpdateEvents(0f);
        return data.Events[0];
    }

    /// <summary>A pool of a pooled object with the given component (a plain effect by default).</summary>
    protected static void Pool(string name, string type = "GameFramwork.Returnable") =>
        ResLoader.m_ResPool[name] = new ResPool(name, ObjectTemplate.Parse(
            $$"""{ "name": "{{name}}", "components": [ { "type": "{{type}}" } ] }""", name));

    /// <summary>The copies of pool <paramref name="name"/> handed out and not returned.</summary>
    protected List<Returnable> InUse(string name) =>
        Host.World.FindAll<Returnable>(includeInactive: true).Where(r => r.ResName == name && !r.m_Return).ToList();

    /// <summary>One battle step of the projectiles, with the pending registrations applied after it.</summary>
    protected static void Step(float dt)
    {
        BattleSceneBehaviour.m_FixedDeltaTime = dt;
        var infos = BattleSceneBehaviour.m_FightInfos;
        for (int i = 0; i < infos.Count; i++) infos[i].C_FixedUpdate();
        infos.AddRange(BattleSceneBehaviour.m_AddFightInfos);
        foreach (var info in BattleSceneBehaviour.m_RemoveFightInfos) infos.Remove(info);
        BattleSceneBehaviour.m_AddFightInfos.Clear();
        BattleSceneBehaviour.m_RemoveFightInfos.Clear();
    }

    protected static double Amount(KwInt value) => value.Value * Math.Pow(10, value.Digits);
}
