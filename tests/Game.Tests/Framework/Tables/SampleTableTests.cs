/*
 * Exercises the loading of configuration tables from JSON text to served rows. The tests write
 * tables through TableContent, build them into a packaged folder, run SampleFactory.InitJson as a
 * routine on the host, and then check the rows, the logged messages and the order of the calls
 * that rows record in Calls. LoadTables is the path for loads that must complete; Load alone
 * serves tests that stop early, load twice or look at the seed. The last test skips loading and
 * checks the scrambling of bytes directly.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Timing;
using GameFramwork;
using static Game.Tests.Framework.Tables.TableRows;
using Weapon = Game.Tests.Framework.Tables.TableRows.Weapon;

namespace Game.Tests.Framework.Tables;

/// <summary>
/// SampleFactory, GeneralManager, the event manager and Calls are static. xUnit runs the classes of
/// one collection one after another, so they do not overwrite each other's row types or call log.
/// </summary>
[Collection("GameStatics")]
public sealed class SampleTableTests : HostedTest, IDisposable
{
    /// <summary>
    /// Row 1 leaves out Speed and Boss to show defaults, and has an Unknown key that must do no
    /// harm. Row 2 gives a number for Name, digits in a string for Atk and a number for Kind, and
    /// names no weapon.
    /// </summary>
    private const string Heroes = """
        [
          { "Sid": 1, "Name": "boy", "Atk": 10, "Kind": "Melee", "WeaponSid": 7, "Tags": [1, 2],
            "Life": { "Digits": 3, "Value": 1.5 }, "名字": "男孩", "攻击力": 12, "Unknown": { "a": [1] } },
          { "Sid": 2, "Name": 42, "Atk": "20", "Speed": 2.25, "Boss": true, "Kind": 2 }
        ]
        """;

    private const string Weapons = """[ { "Sid": 7, "Name": "sword", "Power": 5 } ]""";

    private readonly TableContent m_Content = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with an empty call log
    /// and the full set of row types.
    /// </summary>
    public SampleTableTests()
    {
        Calls.Clear();
        SampleFactory.SystemTypes = () => All;
    }

    // Re-implemented so that the built content goes with the host.
    void IDisposable.Dispose()
    {
        // The interface call ends here and no longer reaches the base class by itself, so
        // base.Dispose must be called explicitly or the host would stay alive.
        m_Content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Runs frames until the routine ends but does not assert that the loading succeeded, so a
    /// caller can also examine a load that stopped.
    /// </summary>
    private Routine Load(string packaged)
    {
        Host.World.Content.ConfigurePackaged(packaged);
        var routine = new SceneObject("loader").AddComponent<RoutineMgr>().StartARoutine(SampleFactory.InitJson())!;
        TableContent.RunUntilEnded(Host, routine);
        return routine;
    }

    /// <summary>
    /// Asserts that the loading completed, which a broken table does not prevent but content
    /// without tables does.
    /// </summary>
    private void LoadTables(params (string Name, string Json)[] tables)
    {
        foreach (var (name, json) in tables) m_Content.Table(name, json);
        Load(m_Content.Build());
        Assert.True(SampleFactory.IsInitOver);
    }

    [Fact]
    public void RowsAreReadByFieldNameAndServedBySid()
    {
        LoadTables(("Hero", Heroes), ("Weapon", Weapons));

        var boy = SampleHelper.Get<Hero>(1)!;
        // Speed 1.5 and Boss false are not in the row's JSON; they are the values a new Hero
        // starts with.
        Assert.Equal(("boy", 10, 1.5f, false, HeroKind.Melee), (boy.Name, boy.Atk, boy.Speed, boy.Boss, boy.Kind));
        Assert.Equal(new KwInt { Digits = 3, Value = 1.5 }.Value, boy.Life.Value);
        Assert.Equal(3, boy.Life.Digits);
        Assert.Equal([1, 2], boy.Tags);
        Assert.Equal(("男孩", 12), (boy.名字, boy.攻击力));

        // Lenient where a spreadsheet export writes numbers: a number into a text field, digits as a string.
        var second = (Hero)SampleFactory.Get(typeof(Hero), 2)!;
        Assert.Equal(("42", 20, 2.25f, true, HeroKind.Ranged), (second.Name, second.Atk, second.Speed, second.Boss, second.Kind));
        Assert.Null(second.名字);

        Assert.Equal(2, SampleHelper.GetSampleContext<Hero>()!.Count);
        // The lookup by Type and the generic helper must answer the same table object, not equal
        // copies.
        Assert.Same(SampleFactory.GetSampleContext(typeof(Weapon)), SampleHelper.GetSampleContext<Weapon>());
        Assert.Empty(Messages(LogSeverity.Error));
    }

    [Fact]
    public void EveryRowIsInitialisedBeforeAnySecondPassThenManagersStartAndTheEndIsBroadcast()
    {
        GeneralManager.SystemTypes = () => [typeof(TableManager)];
        var seen = new List<string>();
        // The handler records the state at the moment of the broadcast; checking after the load
        // could not show that the manager had already started by then.
        FramworkEventManager.InitJsonOver.AddEventHandler(() =>
            seen.Add($"over {SampleFactory.IsInitOver} {SampleFactory.LoadPercent} {TableManager.Started}"));

        // Both tables finish their first pass before the second begins. Weapon.CloneInit 7 then
        // appears twice: first for the copy hero 1 takes, last for the stored weapon when its own
        // table's turn comes. Hero 2 has no weapon and adds only its own line.
        LoadTables(("Hero", Heroes), ("Weapon", Weapons));

        // Hero 1's second pass takes a copy of its weapon (whose own second pass runs first).
        Assert.Equal(["Hero.Init 1", "Hero.Init 2", "Weapon.Init 7", "Weapon.CloneInit 7", "Hero.CloneInit 1",
                      "Hero.CloneInit 2", "Weapon.CloneInit 7"], Calls);
        // The second pass of a hero sees its weapon's first pass done, though the weapon table comes later.
        Assert.Equal(6, SampleHelper.Get<Hero>(1)!.MyWeapon!.InitPower);
        Assert.Equal(20, SampleHelper.Get<Hero>(1)!.DoubleAtk);
        Assert.Equal(["over True 1 True"], seen);
        Assert.Contains(Messages(LogSeverity.Normal), m => m.EndsWith("       --------   Json", StringComparison.Ordinal));
    }

    /// <summary>
    /// Started takes the value of IsInitOver when the manager is initialised, so it is true only if
    /// the tables were already finished by then. The constructor clears what an earlier test left
    /// behind.
    /// </summary>
    public sealed class TableManager : IManager
    {
        public static bool Started;

        public TableManager() => Started = false;

        public void Initialize() => Started = SampleFactory.IsInitOver;

        public void UnInitialize() { }

        public void RegistNetHandler() { }
    }

    [Fact]
    public void CopiesArePrivateAndHaveTheirSecondPassAgain()
    {
        LoadTables(("Hero", Heroes), ("Weapon", Weapons));
        var stored = SampleHelper.Get<Hero>(1)!;

        var a = SampleHelper.GetInstance<Hero>(1)!;
        var b = (Hero)SampleFactory.GetInstance(typeof(Hero), 1)!;
        a.Atk = 99;
        a.Name = "changed";

        Assert.NotSame(a, b);
        Assert.NotSame(stored, a);
        Assert.Equal((10, "boy"), (b.Atk, b.Name));
        Assert.Equal((10, "boy"), (stored.Atk, stored.Name));
        // The stored row had its second pass once. A copy takes over that count of 1 and runs
        // CloneInit itself, which makes 2.
        Assert.Equal((1, 2, 2), (stored.CloneInits, a.CloneInits, b.CloneInits));
        // The copy is shallow: what CloneInit does not replace stays shared.
        Assert.Same(stored.Tags, a.Tags);
        // CloneInit fetches a weapon copy anew, so each hero copy has its own.
        Assert.NotSame(stored.MyWeapon, a.MyWeapon);
        Assert.NotSame(a, SampleFactory.GetSampleContext(typeof(Hero))!.GetInstance(1));
    }

    [Fact]
    public void DuplicateSidsAreListedButTheFirstIsServed()
    {
        LoadTables(("Weapon", """[ { "Sid": 3, "Name": "first" }, { "Sid": 1 }, { "Sid": 3, "Name": "second" } ]"""));

        var table = SampleHelper.GetSampleContext<Weapon>()!;
        Assert.Equal("first", SampleHelper.Get<Weapon>(3)!.Name);
        // The list keeps all three rows in file order, while SampleMap holds one entry per sid,
        // here 3 and 1.
        Assert.Equal(3, table.Count);
        Assert.Equal([3, 1, 3], table.Select(r => r.GetSid()));
        Assert.Equal("second", ((Weapon)table[2]).Name);
        Assert.Equal(2, table.SampleMap.Count);
        var error = Assert.Single(Messages(LogSeverity.Error));
        Assert.StartsWith("Sample add err:Weapon,3,err=", error, StringComparison.Ordinal);
        // The duplicate takes part in neither pass.
        Assert.Equal(["Weapon.Init 3", "Weapon.Init 1", "Weapon.CloneInit 3", "Weapon.CloneInit 1"], Calls);
    }

    /// <summary>
    /// Sid 0 means "no row" and is looked up silently; any other sid without a row, negative ones
    /// included, is an error.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    [InlineData(12, true)]
    public void MissingRowsAreNullAndReportedUnlessTheSidIsZero(int sid, bool reported)
    {
        LoadTables(("Weapon", Weapons));

        Assert.Null(SampleFactory.Get(typeof(Weapon), sid));
        Assert.Null(SampleHelper.GetInstance<Weapon>(sid));
        Assert.Null(SampleFactory.Get(typeof(Hero), sid)); // no such table
        // One message per lookup, in call order. A missing table gives the same message as a
        // missing row.
        Assert.Equal(reported
            ? [$"没有找到Weapon对应的sid:{sid}", $"没有找到Weapon对应的sid:{sid}", $"没有找到Hero对应的sid:{sid}"]
            : Array.Empty<string>(), Messages(LogSeverity.Error));
        Assert.Null(SampleFactory.GetSampleContext(typeof(Hero)));
    }

    /// <summary>
    /// The cases are an array that is cut off, an object in place of an array, a second array after
    /// the first, and empty text. Only the object case pins the wording of the reason; the others
    /// check just the table's name in front.
    /// </summary>
    public static TheoryData<string, string[], string[]> BrokenTables => new()
    {
        // text, what LogMgr.Log says (starts with), engine errors (naming the table)
        { """[ { "Sid": 1 }, """, ["Hero "], ["ICollection is null (table \"Hero\")"] },
        { """{ "Sid": 1 }""", ["Hero a table is a JSON array"], ["ICollection is null (table \"Hero\")"] },
        { """[ { "Sid": 1 } ] [ ]""", ["Hero "], ["ICollection is null (table \"Hero\")"] },
        { "", ["Hero "], ["ICollection is null (table \"Hero\")"] },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ATableThatDoesNotParseIsEmptyAndTheOthersLoad(string text, string[] logged, string[] errors)
    {
        // The broken table is one the content builder does not know (it refuses broken tables of the game's own rows).
        LoadTables(("Hero", text), ("Weapon", Weapons));

        Assert.Empty(SampleHelper.GetSampleContext<Hero>()!);
        Assert.NotNull(SampleHelper.Get<Weapon>(7));
        foreach (var start in logged)
            Assert.Contains(Messages(LogSeverity.Normal), m => m.StartsWith(start, StringComparison.Ordinal));
        // Apart from missing-row messages the errors must match exactly, so the intact Weapon
        // table may not add one.
        Assert.Equal(errors, Messages(LogSeverity.Error).Where(m => !m.StartsWith("没有找到", StringComparison.Ordinal)));
        Assert.True(SampleFactory.IsInitOver);
    }

    [Fact]
    public void AValueThatDoesNotConvertKeepsItsDefaultAndIsReportedWithItsRow()
    {
        LoadTables(("Hero", """
            [ { "Sid": 4, "Atk": "strong", "Speed": [1], "Kind": "Flying", "Name": "kept" }, 5, null, { "Sid": 6, "Atk": 3, "Speed": null, "Name": null } ]
            """));

        var hero = SampleHelper.Get<Hero>(4)!;
        // Each of the three bad values leaves its field at the default, and Name, which follows
        // them, is still read: a failed field does not end the row.
        Assert.Equal((0, 1.5f, HeroKind.None, "kept"), (hero.Atk, hero.Speed, hero.Kind, hero.Name));
        // null is no value: the constructor's stays.
        var other = SampleHelper.Get<Hero>(6)!;
        Assert.Equal((3, 1.5f, null), (other.Atk, other.Speed, other.Name));
        // Of the four elements, 5 and null are dropped, leaving sids 4 and 6.
        Assert.Equal(2, SampleHelper.GetSampleContext<Hero>()!.Count);
        var errors = Messages(LogSeverity.Error).ToList();
        // One predicate tests all the parts, so the three failures must stand in a single message
        // for the row. Row numbers count array elements from 0, dropped ones included.
        Assert.Contains(errors, m => m.StartsWith("Hero: row 0 (Sid 4)", StringComparison.Ordinal) &&
                                     m.Contains("Atk = \"strong\"", StringComparison.Ordinal) &&
                                     m.Contains("Speed = an array", StringComparison.Ordinal) &&
                                     m.Contains("Kind = \"Flying\"", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Hero: row 1 is 5, not an object", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Hero: row 2 is null, not an object", StringComparison.Ordinal));
    }

    [Fact]
    public void TextAssetsThatNameNoRowClassAreSkippedSilently()
    {
        // "Nobody" is not even JSON, yet causes no error, because no row class bears its name.
        m_Content.Table("NotARow", """[ { "Sid": 1 } ]""").Table("Nobody", "not even JSON");
        LoadTables(("Weapon", Weapons));

        Assert.Equal(["Weapon"], SampleFactory.TableNames);
        Assert.Empty(Messages(LogSeverity.Error));
    }

    [Fact]
    public void WithoutTablesInTheContentTheLoadingStopsWithAnError()
    {
        bool over = false;
        FramworkEventManager.InitJsonOver.AddEventHandler(() => over = true);
        // The build still has content, but the tables folder holds nothing except its folder.json.
        m_Content.Write("other/Note.txt", "not a table");

        Load(m_Content.Build());

        Assert.False(SampleFactory.IsInitOver);
        Assert.False(over);
        Assert.Contains(Messages(LogSeverity.Error), m => m.StartsWith("SampleFactory.InitJson: the tables", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadingWhoseOwnerGoesAwayGivesItsContentBackAndAnnouncesNothing()
    {
        bool over = false;
        FramworkEventManager.InitJsonOver.AddEventHandler(() => over = true);
        m_Content.Table("Weapon", Weapons);
        Host.World.Content.ConfigurePackaged(m_Content.Build());
        var owner = new SceneObject("loader");
        var routine = owner.AddComponent<RoutineMgr>().StartARoutine(SampleFactory.InitJson())!;
        // One frame lets the loading get under way, so that destroying the owner interrupts it.
        Host.RunFrame();

        owner.Destroy();
        // The abandoned loads finish on workers; each comes back to the main thread in some later frame.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Workers run in real time, so the wait is bounded by the clock and not by a number of
        // frames.
        while (Host.World.Content.OperationsInFlight > 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the abandoned loads never finished");
            Host.RunFrame();
        }
        Host.RunFrame();

        Assert.False(routine.IsRunning);
        Assert.False(SampleFactory.IsInitOver);
        Assert.False(over);
        // Nobody is left to use the loaded assets, so they must have been released.
        Assert.Equal(0, Host.World.Content.LoadedAssetCount);
    }

    [Fact]
    public void ScrambledAndPlainTablesReadTheSame()
    {
        m_Content.Table("Hero", Heroes).Table("Weapon", Weapons);
        string plain = m_Content.Build(), scrambled = m_Content.Build(scramble: true);
        var plainBundle = File.ReadAllBytes(Path.Combine(plain, "Android", "Android", "tables.bundle"));
        // Without a real difference between the bundles, the comparison below would prove nothing.
        Assert.NotEqual(plainBundle, File.ReadAllBytes(Path.Combine(scrambled, "Android", "Android", "tables.bundle")));

        Load(plain);
        string Snapshot() => string.Join("|", SampleHelper.GetSampleContext<Hero>()!.Cast<Hero>()
            .Select(h => $"{h.Sid},{h.Name},{h.Atk},{h.Speed},{h.Kind},{h.Life.Digits},{h.名字},{h.MyWeapon?.Name}"));
        string expected = Snapshot();

        // The reset drops the rows of the plain load, so the second snapshot can only come from
        // the scrambled one. The row types have to be set again after it.
        GameStatics.Reset();
        SampleFactory.SystemTypes = () => All;
        SampleFactory.IsEncodeJson = true;
        Load(scrambled);

        Assert.Equal(expected, Snapshot());
        Assert.Equal(TableScrambler.ShippedKey, SampleFactory.SEED);
        // Guards against both loads damaging the non-ASCII text in the same way and still
        // comparing equal.
        Assert.Contains("男孩", expected, StringComparison.Ordinal);
    }

    [Fact]
    public void ScrambledTablesReadWithScramblingOffLoadEmpty()
    {
        m_Content.Table("Weapon", Weapons);

        // With scrambling off the bytes are taken as they are, are no valid JSON, and end like any
        // broken table: empty, reported, loading completed.
        Load(m_Content.Build(scramble: true));

        Assert.True(SampleFactory.IsInitOver);
        Assert.Empty(SampleHelper.GetSampleContext<Weapon>()!);
        Assert.Contains("ICollection is null (table \"Weapon\")", Messages(LogSeverity.Error));
    }

    [Fact]
    public void EveryLoadWithScramblingOnReversesTheSeedAgain()
    {
        m_Content.Table("Weapon", Weapons);
        string packaged = m_Content.Build();
        SampleFactory.InitEncodeSeed(0x01020304);
        SampleFactory.IsEncodeJson = true;

        Load(packaged);
        // The four bytes swap ends, 01 02 03 04 becoming 04 03 02 01, and the second load swaps
        // them back. The key in force thus depends on how many loads went before.
        Assert.Equal(0x04030201, SampleFactory.SEED);
        Load(packaged);
        Assert.Equal(0x01020304, SampleFactory.SEED);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    public void ScramblingXorsWholeWordsAndKeepsTheTail(int length)
    {
        // The character 名 takes bytes 3 to 5, so lengths 4 and 5 cut it apart. Decoding replaces
        // the broken piece alike on both sides of the last assertion.
        var text = Encoding.UTF8.GetBytes("[{\"名\":1}]xyz".PadRight(16))[..length];
        const int key = 0x11223344;

        var scrambled = TableScrambler.Apply(text, key);

        // Rounds down to whole words: 3 gives 0, 7 gives 4 and 9 gives 8; the bytes after that
        // stay unscrambled.
        int whole = length / 4 * 4;
        for (int i = 0; i < whole; i += 4)
            Assert.Equal(BinaryPrimitives.ReadInt32LittleEndian(text.AsSpan(i)) ^ key,
                         BinaryPrimitives.ReadInt32LittleEndian(scrambled.AsSpan(i)));
        Assert.Equal(text[whole..], scrambled[whole..]);
        SampleFactory.IsEncodeJson = true;
        // XOR with the same key undoes itself. No load runs here, so the seed is used exactly as
        // set.
        SampleFactory.InitEncodeSeed(key);
        Assert.Equal(Encoding.UTF8.GetString(text), SampleFactory.DecodeBytes(scrambled));
    }
}
