using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The shipped fighter rows against each other: the early monsters fall to the boy, the golem to both members and not to the girl alone.</summary>
[Collection("GameStatics")]
public sealed class ShippedFighterTests : BattleTest
{
    private static void Load<T>() where T : IJson
    {
        string? root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && root is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) root = dir.FullName;
        var bytes = File.ReadAllBytes(Path.Combine(root!, "content", "tables", typeof(T).Name + ".json"));
        var problems = new List<string>();
        var rows = TableReader.Read(typeof(T).Name, bytes, typeof(T), problems);
        Assert.Empty(problems);
        SampleFactory.SetTable(typeof(T), rows.Cast<IJson>());
    }

    /// <summary>Fights to the end, each side hitting whenever its weapon has cooled down; answers whether the party won.</summary>
    private bool Duel(int monsterSid, params int[] partySids)
    {
        var party = partySids.Select(sid => Fighter(SampleHelper.GetInstance<Character>(sid)!, BattleCamp.Attacker)).ToList();
        var monster = Fighter(SampleHelper.GetInstance<Monster>(monsterSid)!);
        var next = party.Concat(new[] { monster }).ToDictionary(f => f, _ => 0f);
        for (float t = 0f; t < 300f; t += 0.1f)
        {
            foreach (var (fighter, at) in next.ToList())
            {
                if (fighter.IsDie || at > t) continue;
                var target = fighter == monster ? party.FirstOrDefault(p => !p.IsDie) : monster;
                if (target is null) return false;
                target.OnAmmoHit(new HitEvent(fighter, 1f, 0));
                next[fighter] = t + fighter.Fightable!.Weapon!.AttackCD;
            }
            if (monster.IsDie) return true;
            if (party.All(p => p.IsDie)) return false;
        }
        return false;
    }

    [Fact]
    public void EarlyMonstersFallToTheBoyAndTheGolemToBothMembersButNotToTheGirlAlone()
    {
        Load<Weapon>();
        Load<Character>();
        Load<Monster>();
        Assert.True(Duel(2, 1));
        Assert.True(Duel(3, 1));
        Assert.True(Duel(4, 1, 2));
        Assert.False(Duel(4, 2)); // the girl alone is no match for it
    }
}
