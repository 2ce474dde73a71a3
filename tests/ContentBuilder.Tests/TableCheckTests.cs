/*
 * Runs the builder over small tables and localisation files and compares the errors it prints with
 * the expected text. A table is checked against the row class that shares its file name, so the
 * tests that run the builder directly pass it the script assembly beside them. Damaged input must
 * fail the build and leave no output, while tables without a row class are let through.
 */
namespace ContentBuilder.Tests;

/// <summary>Tables and the localisation table are refused at build time, with file, line, row and field.</summary>
public sealed class TableCheckTests
{
    /// <summary>
    /// Each test writes this as tables/folder.json, next to the tables it checks.
    /// </summary>
    private const string Labels = """{ "labels": ["Json"] }""";

    /// <summary>The script assembly beside the tests, whose row classes ("TitleConfig") have tables too.</summary>
    private static string Scripts => Path.Combine(AppContext.BaseDirectory, "HotScripts.dll");

    public static TheoryData<string, string, string> Refused => new()
    {
        // file, text, the error as printed
        { "tables/Mission.json", """{ "Sid": 1 }""", "tables/Mission.json: $: the table Mission does not parse into rows of Mission: a table is a JSON array of rows, found StartObject" },
        { "tables/Mission.json", "[\n  { \"Sid\": 1 },\n  { \"Sid\": 2, \"Des\": \"ok\", \"Type\": \"two\" }\n]", "tables/Mission.json(3): $[1].Type: row 1 of Mission: \"two\" does not convert to Int32, the type of Mission.Type" },
        { "tables/Mission.json", "[\n  { \"Sid\": 1 },\n  7\n]", "tables/Mission.json(3): $[1]: Mission: row 1 is 7, not an object; it is skipped" },
        { "tables/Mission.json", "[\n  { \"Sid\": 1 },\n  { \"Sid\": ", "tables/Mission.json(3): $: the table Mission does not parse" },
        // A row class of the script assembly.
        { "tables/TitleConfig.json", """[ { "Sid": 1, "Title": ["a", "b"] } ]""", "tables/TitleConfig.json(1): $[0].Title: row 0 of TitleConfig: an array does not convert to String" },
        { "text/Localization.json", """{ "CN": { "Start": "开始" }, "EN": { "Start": """, "text/Localization.json(1): $: the localisation table is not valid JSON" },
        { "text/Localization.json", """[ "CN" ]""", "text/Localization.json(1): $: the localisation table is an object of languages, found an array" },
        { "text/Localization.json", "{\n  \"CN\": { \"Start\": \"开始\" },\n  \"EN\": \"Start\"\n}", "text/Localization.json(3): $.EN: the language EN is an object of texts, found a string" },
        { "text/Localization.json", "{\n  \"CN\": {\n    \"Start\": \"开始\",\n    \"Quit\": 3\n  }\n}", "text/Localization.json(4): $.CN.Quit: the text of Quit in CN is a string, found a number" },
        { "builtin/text/Localization.json", """{ "CN": null }""", "builtin/text/Localization.json(1): $.CN: the language CN is an object of texts, found null" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ADamagedTableOrLocalisationFailsTheBuildAndNamesWhere(string file, string text, string error)
    {
        using var tree = new SourceTree().Write("tables/folder.json", Labels).Write(file, text);
        var report = ContentBuild.Run(new BuildOptions(tree.Content, tree.Out()) { ScriptAssembly = Scripts });
        Assert.False(report.Succeeded);
        // Only the start is compared, which leaves the end of a message free, such as a JSON
        // parser's own wording. Ordinal comparison keeps culture rules out of it.
        Assert.Contains(report.Errors, e => e.ToString().StartsWith(error, StringComparison.Ordinal));
        // No file may be left at any depth. A missing output folder passes, and is tested first
        // because enumerating it would throw.
        Assert.False(Directory.Exists(tree.Out()) && Directory.EnumerateFiles(tree.Out(), "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void TablesOfNoRowClassAndGoodTablesBuild()
    {
        // Each oddity here is allowed: a field named Unknown, null for the Int32 field Type, a
        // table that is not even JSON but has no row class to be checked against, and a language
        // without texts.
        using var tree = new SourceTree()
            .Write("tables/folder.json", Labels)
            .Write("tables/Mission.json", """[ { "Sid": 1, "Des": "find the well", "Type": 2, "Unknown": [1, 2] }, { "Sid": 2, "Type": null } ]""")
            .Write("tables/NotARowClass.json", "this is the script assembly's business")
            .Write("text/Localization.json", """{ "CN": { "Start": "开始" }, "EN": {} }""");
        var report = ContentBuild.Run(new BuildOptions(tree.Content, tree.Out()) { ScriptAssembly = Scripts });
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    [Fact]
    public void TheCommandLineExitsWithOne()
    {
        using var tree = new SourceTree().Write("tables/folder.json", Labels).Write("tables/Mission.json", """[ { "Sid": "one" } ]""");
        // Main is called in this process, so its return value is the exit code a shell would see.
        // Damaged content has to come back as 1, not as an exception.
        Assert.Equal(1, Program.Main(["build", "--content", tree.Content, "--out", tree.Out(), "--scripts", "none"]));
    }
}
