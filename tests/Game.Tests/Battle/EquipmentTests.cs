/*
 * Checks how equipment rows become usable objects: stage lists are matched to an item's level,
 * models are taken from pools, and weapons, food and props are read through the sample tables. A
 * test first fills a table with SetTable, then reads the stored row with Get or a private copy
 * with GetInstance, and the difference between the two matters in several checks. Bad rows are
 * expected to log an error and give an empty result instead of throwing. The cool-down tests move
 * m_LastUseTime back instead of waiting, because battle time stays at 0.
 */
using Engine.Diagnostics;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>Equipment stages by level, name and icon resolution, bad model rows, weapon skills and consumables.</summary>
[Collection("GameStatics")]
public sealed class EquipmentTests : BattleTest
{
    /// <summary>
    /// The pooled templates below name their component type as text, so the assembly holding it has
    /// to be registered before they are used.
    /// </summary>
    static EquipmentTests() => ComponentTypes.Register(typeof(Returnable).Assembly);

    /// <summary>
    /// Levels, names, icons and models are parallel lists split at the semicolon: the second entry
    /// of each belongs to the stage that starts at the second level.
    /// </summary>
    private static EquipmentModel Model(string levels = "1;5;10", string models = "m1;m5;m10", string? girl = null)
    {
        var row = new EquipmentModel
        {
            Sid = 7, Levels = levels, Names = "n1;n5;n10", Icons = "i1;i5;i10", Models = models, GirlModels = girl ?? "",
        };
        // The row goes through the table and not straight to the test, because its lists are
        // turned into stage data on that way.
        SampleFactory.SetTable(typeof(EquipmentModel), new IJson[] { row });
        return SampleHelper.Get<EquipmentModel>(7)!;
    }

    /// <summary>
    /// GetModel takes instances by resource name, so each model a test expects needs a pool under
    /// exactly that name.
    /// </summary>
    private static void Pool(string name) =>
        ResLoader.m_ResPool[name] = new ResPool(name, ObjectTemplate.Parse(
            $$"""{ "name": "{{name}}", "components": [ { "type": "GameFramwork.Returnable" } ] }""", name));

    /// <summary>
    /// Level 7 lies between the stages 5 and 10 and takes the lower one; 99 stays with the last
    /// stage.
    /// </summary>
    [Theory]
    [InlineData(7, "m5", "n5", "i5")]
    [InlineData(5, "m5", "n5", "i5")]
    [InlineData(10, "m10", "n10", "i10")]
    [InlineData(99, "m10", "n10", "i10")]
    [InlineData(1, "m1", "n1", "i1")]
    public void TheHighestStageReachedGivesModelNameAndIcon(int level, string model, string name, string icon)
    {
        foreach (var m in new[] { "m1", "m5", "m10" }) Pool(m);
        var rows = Model();
        var equipment = new Equipment { Sid = 3, EquipModel = 7, Level = level };

        var models = rows.GetModel(equipment, isGirl: false)!;

        Assert.Equal(model + "(Clone)", models[0]!.Name);
        Assert.Null(models[1]);
        Assert.Equal(name, equipment.m_Name);
        Assert.Equal(icon, equipment.Icon);
        // This item never went through GetModel, so reading Name has to find the row through
        // EquipModel and choose the stage by itself.
        var fresh = new Equipment { Sid = 3, EquipModel = 7, Level = level };
        Assert.Equal(name, fresh.Name); // resolved on first read
    }

    [Fact]
    public void BelowTheLowestStageThereIsNoModelAndNoName()
    {
        var rows = Model();
        // The first stage starts at level 1, so level 0 reaches none. The model is null with one
        // logged error, and the name is an empty string, not null.
        var equipment = new Equipment { Sid = 3, EquipModel = 7, Level = 0 };
        Assert.Null(rows.GetModel(equipment, false));
        Assert.Contains("equipModel表有空数据项！", Messages(LogSeverity.Error).Single());
        Assert.Equal("", equipment.Name);
        Assert.Contains(Messages(LogSeverity.Error), m => m.Contains("装备配置错误3model sid7"));
    }

    [Fact]
    public void ABraceletTakesBothPartsOtherSlotsOnlyTheFirst()
    {
        foreach (var m in new[] { "left", "right", "girlL", "girlR" }) Pool(m);
        var rows = Model("1", "left/right", "girlL/girlR");
        // The helper supplies three names and icons, but this row has one level. They are cut to
        // one entry and CloneInit rebuilds the stage data from the changed lists.
        rows.Names = "n";
        rows.Icons = "i";
        rows.CloneInit();
        var bracelet = new Equipment { Type = EquipmentTypeEnum.Bracelet };
        var pair = rows.GetModel(bracelet, isGirl: true)!;
        // The slash separates the two parts, and isGirl selects the GirlModels list. The necklace
        // below reads the other list and leaves its second place null.
        Assert.Equal(new[] { "girlL(Clone)", "girlR(Clone)" }, pair.Select(o => o!.Name));
        var necklace = rows.GetModel(new Equipment { Type = EquipmentTypeEnum.Necklace }, isGirl: false)!;
        Assert.Equal("left(Clone)", necklace[0]!.Name);
        Assert.Null(necklace[1]);
    }

    [Fact]
    public void ModelListsOfUnequalLengthGiveNothing()
    {
        // Two levels against three models: the row is dropped as a whole, not paired up as far as
        // the lists go.
        var rows = Model("1;5", "m1;m5;m10");
        Assert.Contains("equipmentModel配表错误！信息数量不一致", Messages(LogSeverity.Error));
        Assert.Empty(rows.m_EquipmentModelInfo);
        Assert.Empty(rows.m_EquipmentOtherInfo);
    }

    [Fact]
    public void ACopyHasItsOwnAttributeMapsAndIsNotRandom()
    {
        SampleFactory.SetTable(typeof(Equipment), new IJson[] { new Equipment { Sid = 1, IsRandom = true } });
        var stored = SampleHelper.Get<Equipment>(1)!;
        // The value is written to the stored row before copying, so an empty map in the copy
        // proves that it is neither shared nor carried over.
        stored.Attributes[EquipAttributeTypeEnum.Atk] = 5f;
        var copy = SampleHelper.GetInstance<Equipment>(1)!;
        Assert.False(copy.IsRandom);
        Assert.Empty(copy.Attributes);
        Assert.NotSame(stored.FightPowers, copy.FightPowers);
        Assert.Equal("collect_Material_a01", copy.Model);
    }

    [Fact]
    public void AWeaponNamingMissingSkillsIsLoggedAndFightsWithoutThem()
    {
        SampleFactory.SetTable(typeof(Skill), new IJson[] { new Skill { Sid = 4 } });
        // Weapon 3 is never fetched, yet its missing skill is reported below: the check runs over
        // the whole table, not just the row asked for.
        SampleFactory.SetTable(typeof(Weapon), new IJson[] { new Weapon { Sid = 2, SkillSid = 4, StuntSid = 9 }, new Weapon { Sid = 3, SkillSid = 8 } });
        var weapon = SampleHelper.GetInstance<Weapon>(2)!;
        Assert.NotNull(weapon.Skill);
        // The weapon holds its own copy of the skill, so changes in battle do not reach the table.
        Assert.NotSame(SampleHelper.Get<Skill>(4), weapon.Skill);
        Assert.Null(weapon.StuntSkill);
        Assert.Contains("武器2没有找到对应的武器特技:9", Messages(LogSeverity.Error));
        Assert.Contains("武器3没有找到对应的技能:8", Messages(LogSeverity.Error));
    }

    [Fact]
    public void FoodHealsItsGrownAmountThenCoolsDown()
    {
        var hp = Hp(Fighter(Row()));
        hp.SetCurLife(K(100));
        var used = new List<Food>();
        using var _ = new Releaser(EquipmentEvents.OnUseFood.Subscribe(used.Add));
        // The last use lies exactly one cool-down back, 0 − (−5) = 5, which already counts as
        // ready.
        var food = new Food { AddHPValue = 10.5f, Level = 1, Count = 1, CD = 5f, m_LastUseTime = -5f };

        food.Use(hp);
        Assert.Equal(K(110), hp.CurLife); // 10.5 cut to 10
        Assert.Single(used);
        Assert.Equal(1, food.Count); // the count is the script assembly's
        Assert.False(food.CanUse());
        // A use during the cool-down does nothing at all: no healing and no second event.
        food.Use(hp);
        Assert.Equal(K(110), hp.CurLife);

        food.m_LastUseTime = -2f; // used at 100, asked at 102
        Assert.Equal(3f, food.GetRemainCD());
        food.m_LastUseTime = -5f; // asked at 105
        Assert.True(food.CanUse());
        // Even with the cool-down over, a count of 0 blocks the use.
        food.Count = 0;
        Assert.False(food.CanUse());
        food.Use(hp);
        Assert.Single(used);

        Setting.装备成长系数 = 2f;
        var big = new Food { AddHPValue = 10.5f, Level = 25, Count = 1, m_LastUseTime = -1f };
        // Level 25 raises the growth factor to the power of 2, so 110 + 42 = 152.
        big.Use(hp);
        Assert.Equal(K(152), hp.CurLife); // 10.5 × 2² = 42
    }

    [Fact]
    public void APropHealsTakesItsSharedAnimationAndStartsAFullCoolDown()
    {
        SampleFactory.SetTable(typeof(AnimationData), new IJson[] { new AnimationData { Sid = 5, Length = 60 } });
        SampleFactory.SetTable(typeof(Props), new IJson[] { new Props { Sid = 1, AnimationSid = 5, AddHPValue = 10.5f, Count = 1, CD = 4f, m_LastUseTime = -4f } });
        var prop = SampleHelper.Get<Props>(1)!;
        // Unlike a weapon's skill, the animation is the stored object itself. Its 60 frames become
        // 2 seconds at 30 frames a second.
        Assert.Same(SampleHelper.Get<AnimationData>(5), prop.AnimationData);
        Assert.Equal(2f, prop.AnimationData!.Length); // frames become seconds

        var hp = Hp(Fighter(Row()));
        hp.SetCurLife(K(100));
        Assert.True(prop.CanUse());
        prop.Use(hp);
        Assert.Equal(K(110), hp.CurLife);
        Assert.Equal(4f, prop.GetRemainCD());
        // Ten seconds back the cool-down of 4 is long over, so the full 4 afterwards can only come
        // from MaxCD.
        prop.m_LastUseTime = -10f;
        prop.MaxCD();
        Assert.Equal(4f, prop.GetRemainCD());
    }

    /// <summary>
    /// Lets a using statement release an event subscription, so the handler does not stay on the
    /// static event after the test, even when an assertion fails.
    /// </summary>
    private sealed class Releaser(IRelease handle) : IDisposable
    {
        public void Dispose() => handle.Release();
    }
}
