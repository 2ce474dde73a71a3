using System.Numerics;

namespace GameFramwork;

/// <summary>One map event: a battle against the monsters it lists, or an activity with a number of award rounds.</summary>
public class MapEvent : JsonBase
{
    public int Type;
    public int AwardsType;

    /// <summary>Comma-separated <see cref="Monster"/> sids of a battle; for a player event a single number.</summary>
    public string MonsterSids = "";

    public int AwardCount = 1;
    public int SubEventSid;
    public float CostStrength;

    public Monster[] Monsters = Array.Empty<Monster>();
    public List<FightBehaviour?>? Fights;
    public float RealCostStrength;

    public MapEventTypeEnum EventType => (MapEventTypeEnum)Type;

    public bool IsBattle => MapEventTypeExtensions.IsBattle(Type);

    /// <summary>Only for battle kinds: the rows of <see cref="MonsterSids"/> in order (an empty list gives none).</summary>
    public void InitMonsters()
    {
        if (!IsBattle) return;
        var rows = new List<Monster>();
        foreach (var part in (MonsterSids ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int sid)) continue;
            var row = SampleHelper.GetInstance<Monster>(sid);
            if (row is not null) rows.Add(row);
        }
        Monsters = rows.ToArray();
    }

    /// <summary>Only for battle kinds: spawns the monsters as waiting defenders at the tile centre; <see cref="Fights"/> is set when the spawn completes.</summary>
    public void BattleInit(Vector3 gridPosition)
    {
        if (!IsBattle) return;
        InitMonsters();
        var controller = BattleSceneBehaviour.Instance;
        if (controller is null) return;
        _ = Spawn(controller, gridPosition);
    }

    private async Task Spawn(BattleSceneBehaviour controller, Vector3 position)
    {
        try
        {
            Fights = await controller.InitBattleMonster(this, position);
        }
        catch (Exception e)
        {
            LogMgr.LogException(e);
        }
    }

    /// <summary>The state the triggering actor goes to.</summary>
    public AIStateTypeEnum OnTrigger(bool isPlayer)
    {
        if (!IsBattle)
        {
            return (MapEventTypeEnum)Type switch
            {
                MapEventTypeEnum.Collect => AIStateTypeEnum.Collect,
                MapEventTypeEnum.Fishing => AIStateTypeEnum.Fishing,
                MapEventTypeEnum.Felling => AIStateTypeEnum.Felling,
                MapEventTypeEnum.Mining => AIStateTypeEnum.Mining,
                MapEventTypeEnum.Peeling => AIStateTypeEnum.Peeling,
                _ => AIStateTypeEnum.NormalIdle,
            };
        }
        var controller = BattleSceneBehaviour.Instance;
        if (isPlayer && Fights is not null)
            foreach (var fight in Fights)
                if (fight != null) controller.AddFightBehaviourToBattleList(fight);
        controller.EnterBattle();
        return AIStateTypeEnum.Idle;
    }
}
