/*
 * Plays the shipped fighter rows against each other to guard their balance, and checks that weapon
 * models name templates that exist. Load puts the real tables in place first; Duel then simulates
 * a fight on a clock of its own, without frames, movement or animations, by sending hits straight
 * to OnAmmoHit. A change to the life, attack or cooldown numbers in the tables can therefore turn
 * these tests red without any change in code.
 */
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The shipped fighter rows against each other: the early monsters fall to the boy, the golem to both members and not to the girl alone.</summary>
[Collection("GameStatics")]
public sealed class ShippedFighterTests : BattleTest
{
    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file, so the tests do not
    /// depend on the build's output path.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above the tests");
    }

    private static void Load<T>() where T : IJson
    {
        var bytes = File.ReadAllBytes(Path.Combine(ContentRoot(), "tables", typeof(T).Name + ".json"));
        var problems = new List<TableProblem>();
        var rows = TableReader.Read(typeof(T).Name, bytes, typeof(T), problems);
        Assert.Empty(problems);
        SampleFactory.SetTable(typeof(T), rows.Cast<IJson>());
    }

    /// <summary>Fights to the end, each side hitting whenever its weapon has cooled down; answers whether the party won.</summary>
    private bool Duel(int monsterSid, params int[] partySids)
    {
        var party = partySids.Select(sid => Fighter(SampleHelper.GetInstance<Character>(sid)!, BattleCamp.Attacker)).ToList();
        var monster = Fighter(SampleHelper.GetInstance<Monster>(monsterSid)!);
        // Maps a fighter to the time of its next hit; all start at 0 and so strike in the first
        // round.
        var next = party.Concat(new[] { monster }).ToDictionary(f => f, _ => 0f);
        for (float t = 0f; t < 300f; t += 0.1f)
        {
            // Works on a snapshot because the entries are rewritten inside the loop.
            foreach (var (fighter, at) in next.ToList())
            {
                if (fighter.IsDie || at > t) continue;
                // The monster goes for the first living member in the order of partySids, so that
                // order decides who takes the hits.
                var target = fighter == monster ? party.FirstOrDefault(p => !p.IsDie) : monster;
                if (target is null) return false;
                target.OnAmmoHit(new HitEvent(fighter, 1f, 0));
                // A hit falls on the first 0.1 tick at or after this time: a cooldown of 0.25
                // counts as about 0.3.
                next[fighter] = t + fighter.Fightable!.Weapon!.AttackCD;
            }
            if (monster.IsDie) return true;
            if (party.All(p => p.IsDie)) return false;
        }
        // A fight undecided after 300 seconds counts as not won.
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
        // This duel and the next differ only in character 1, so they bound the golem's strength
        // from both sides.
        Assert.True(Duel(4, 1, 2));
        Assert.False(Duel(4, 2)); // the girl alone is no match for it
    }

    [Fact]
    public void EveryWeaponModelStageNamesAShippedTemplate()
    {
        Load<EquipmentModel>();
        Load<Weapon>();
        // Names are gathered without their folder, so a template may move between folders but not
        // be renamed.
        var templates = Directory.EnumerateFiles(Path.Combine(ContentRoot(), "templates"), "*.json", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension).ToHashSet();
        foreach (Weapon weapon in SampleHelper.GetSampleContext<Weapon>()!)
        {
            // 0 means the weapon has no model to check.
            if (weapon.EquipModel == 0) continue;
            var model = SampleHelper.Get<EquipmentModel>(weapon.EquipModel);
            Assert.NotNull(model);
            Assert.NotEmpty(model!.m_EquipmentModelInfo);
            foreach (var (_, models) in model.m_EquipmentModelInfo)
                foreach (var name in models.SelectMany(m => m.Split('/')))
                    Assert.True(templates.Contains(name), $"weapon {weapon.Sid}: no template {name}");
            // A weapon built from nothing but the model and level 1 must still get a name, so the
            // name has to come from the model's row.
            Assert.NotEqual("", new Weapon { EquipModel = weapon.EquipModel, Level = 1 }.Name);
        }
    }
}
