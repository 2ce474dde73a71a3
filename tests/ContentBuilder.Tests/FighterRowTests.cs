/*
 * Runs the content build on small made-up table folders and reads its report. The refused cases
 * each hold one bad value in a Monster, Character or Fightable table, and the passing case shows
 * that the check is tied to the table as well as the field.
 */
namespace ContentBuilder.Tests;

/// <summary>Fighter tables refuse rows that could never fight: zero or negative life, speed or attack.</summary>
public sealed class FighterRowTests
{
    /// <summary>
    /// Row numbers count from zero and are separate from the Sid: in the first case the faulty
    /// entry is the second one, so it is reported as row 1 with Sid 2.
    /// </summary>
    [Theory]
    [InlineData("Monster", """[{ "Sid": 1, "Life": 10, "RoundSpeed": 1 }, { "Sid": 2, "Life": 0, "RoundSpeed": 1 }]""", "tables/Monster.json: row 1 (Sid 2): Life is 0")]
    [InlineData("Character", """[{ "Sid": 5, "Life": 10, "RoundSpeed": -1 }]""", "tables/Character.json: row 0 (Sid 5): RoundSpeed is -1")]
    [InlineData("Fightable", """[{ "Sid": 3, "Life": 10, "RoundSpeed": 1, "Atk": 0 }]""", "tables/Fightable.json: row 0 (Sid 3): Atk is 0")]
    [InlineData("Monster", """[{ "Sid": 4, "RoundSpeed": 1 }]""", "tables/Monster.json: row 0 (Sid 4): Life is 0")] // missing: the row's default
    public void ARowThatCannotFightIsRefusedNamingFileAndRow(string table, string rows, string expected)
    {
        using var tree = new SourceTree().Write("tables/folder.json", """{ "labels": ["Json"] }""").Write($"tables/{table}.json", rows);
        var report = tree.Build();
        Assert.False(report.Succeeded);
        Assert.Contains(report.Errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void GoodRowsAndOtherTablesPass()
    {
        // Weapon holds the same Atk of 0 that is refused in Fightable, so a check widened to all
        // tables would fail here.
        using var tree = new SourceTree().Write("tables/folder.json", """{ "labels": ["Json"] }""")
            .Write("tables/Monster.json", """[{ "Sid": 1, "Life": 10, "RoundSpeed": 1 }]""")
            .Write("tables/Weapon.json", """[{ "Sid": 1, "Atk": 0 }]""");
        var report = tree.Build();
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }
}
