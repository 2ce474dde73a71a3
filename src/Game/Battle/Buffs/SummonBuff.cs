using System.Numerics;

namespace GameFramwork;

/// <summary>
/// Calls <c>Param2</c> monsters of the row <c>Param1</c> to the holder's side, alternately right and left of it
/// (right 1, left 1, right 2, left 2, ...). The spawns complete in later frames; each joins the battle without
/// skills or buffs of its own.
/// </summary>
public class SummonBuff : BattleBuff
{
    /// <summary>The effect where a monster appears.</summary>
    public const string SpawnEffect = "porp_boss_01";

    public override void Init()
    {
        base.Init();
        int sid = Buff.ParamInt(buffData.Param1);
        int count = Buff.ParamInt(buffData.Param2);
        if (count <= 0) return;
        var row = SampleHelper.Get<Monster>(sid);
        var controller = BattleSceneBehaviour.Instance;
        if (row is null || controller == null)
        {
            if (row is null && sid != 0) LogMgr.LogError("召唤的怪物不存在:" + sid);
            return;
        }
        Summon(controller, row, count);
    }

    private async void Summon(BattleSceneBehaviour controller, Monster row, int count)
    {
        try
        {
            var origin = Holder.Transform.Position;
            var right = Holder.Transform.Right;
            var camp = Holder.Fightable?.BattleCamp ?? BattleCamp.Defender;
            for (int i = 0; i < count; i++)
            {
                float side = i % 2 == 0 ? 1f : -1f;
                var position = origin + right * (side * (i / 2 + 1));
                if (row.Clone() is not Monster copy) continue;
                var fighter = await controller.InitFight(copy, camp, position);
                if (fighter == null) continue;
                ResLoader.Get(SpawnEffect, position, Quaternion.Identity)?.ReturnThis(PurifyBuff.TeamEffectTime);
                PlayerBehaviour.BattlePlayer?.CurGridInfo?.TriggerInfo?.AddSummonMonster(fighter);
                controller.AddFightBehaviourToBattleList(fighter);
                fighter.EnterBattle();
                fighter.ClearAllSkillAndBuff();
            }
        }
        catch (Exception e)
        {
            LogMgr.LogException(e);
        }
    }
}
