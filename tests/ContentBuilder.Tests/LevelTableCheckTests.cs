/*
 * Feeds the content build a small tree of level tables and tile templates and checks which level
 * rows it accepts. Levels writes the tree, with the MapInfo and MapPrefabInfo texts supplied by
 * the test and the rest fixed. Each refused case changes one of those two texts and expects an
 * error that starts with the file, the line, the Sid and the reason.
 */
namespace ContentBuilder.Tests;

/// <summary>Level tables whose events, templates or map types do not resolve are refused at build time.</summary>
public sealed class LevelTableCheckTests
{
    /// <summary>
    /// The fixed part holds one event, Sid 21 of Type 2, and two templates in the folder labelled
    /// Grass. Stray lies in a folder without that label, so a prefab row can name a template that
    /// exists but does not belong to the map type.
    /// </summary>
    private static SourceTree Levels(string mapInfo, string prefabs)
    {
        const string tile = """{ "name": "GrassPath" }""";
        return new SourceTree()
            .Write("tables/folder.json", """{ "labels": ["Json"] }""")
            .Write("templates/Grass/folder.json", """{ "labels": ["Grass"] }""")
            .Write("templates/Grass/GrassPath.json", tile)
            .Write("templates/Grass/GrassTree.json", tile.Replace("GrassPath", "GrassTree"))
            .Write("templates/Other/Stray.json", tile.Replace("GrassPath", "Stray"))
            .Write("tables/MapEvent.json", """[ { "Sid": 21, "Type": 2 } ]""")
            .Write("tables/MapInfo.json", mapInfo)
            .Write("tables/MapPrefabInfo.json", prefabs);
    }

    /// <summary>
    /// A complete set for map type 1: a plain path tile (event type 0), a template for event 21's
    /// type 2, and a side piece. The refused cases edit it by text replacement, so changing the
    /// spelling or spacing of a replaced fragment would leave the text valid and the case without
    /// its fault.
    /// </summary>
    private const string GoodPrefabs = """
        [
         { "Sid": 1, "Path": "GrassPath", "MapEventType": 0, "MapType": 1 },
         { "Sid": 2, "Path": "GrassPath", "MapEventType": 2, "MapType": 1 },
         { "Sid": 3, "Path": "GrassTree", "MapEventType": 7, "MapType": 1, "Size": "1,1" }
        ]
        """;

    public static TheoryData<string, string, string> Refused => new()
    {
        { """[ { "Sid": 1, "Type": 1, "Events": "21,99" } ]""", GoodPrefabs,
          "tables/MapInfo.json(1): $[Sid=1]: MapInfo 1: Events names the event 99, which has no MapEvent row" },
        { "[\n { \"Sid\": 1, \"Type\": 1, \"Events\": \"21\" },\n { \"Sid\": 2, \"Type\": 2, \"PlayerEvents\": \"21\" }\n]", GoodPrefabs,
          "tables/MapInfo.json(3): $[Sid=2]: MapInfo 2: the map type Desert has no plain path tile" },
        { """[ { "Sid": 1, "Type": 1, "Events": "21" } ]""", GoodPrefabs.Replace("\"MapEventType\": 2", "\"MapEventType\": 4"),
          "tables/MapInfo.json(1): $[Sid=1]: MapInfo 1: the map type Grass has no template for Collect events (event 21)" },
        { """[ { "Sid": 1, "Type": 1, "Events": "21" } ]""", GoodPrefabs.Replace("\"Path\": \"GrassTree\"", "\"Path\": \"Stray\""),
          "tables/MapPrefabInfo.json(4): $[Sid=3]: MapPrefabInfo 3: the template \"Stray\" does not carry the label Grass" },
        { """[ { "Sid": 1, "Type": 1, "Events": "21" } ]""", GoodPrefabs.Replace("\"Path\": \"GrassTree\"", "\"Path\": \"Bush\""),
          "tables/MapPrefabInfo.json(4): $[Sid=3]: MapPrefabInfo 3: no template \"Bush\"" },
        // Three events: the party walks past 13 side tiles, and a lone player event's slot may fall up to tile 23.
        { """[ { "Sid": 1, "Type": 1, "Events": "21,21,21", "PlayerEvents": "21" } ]""", GoodPrefabs,
          "tables/MapInfo.json(1): $[Sid=1]: MapInfo 1: the player event 21 may draw side tile 23, but the party walks past only 13 side tiles" },
        { """[ { "Sid": 1, "Type": 1, "Events": "21,21,21,21,21,21", "PlayerEvents": "21,21,21,21,21,21,21,21,21,21,21,21,21" } ]""", GoodPrefabs,
          "tables/MapInfo.json(1): $[Sid=1]: MapInfo 1: the player events 21 and 21 can draw the same side tile" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ALevelThatCannotBeLaidOutFailsTheBuildAndNamesItsRow(string mapInfo, string prefabs, string error)
    {
        using var tree = Levels(mapInfo, prefabs);
        var report = ContentBuild.Run(new BuildOptions(tree.Content, tree.Out()));
        Assert.False(report.Succeeded);
        Assert.Contains(report.Errors, e => e.ToString().StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void LevelsThatResolveBuild()
    {
        // Covers the edges that must pass: an event of 0 needs no MapEvent row, an empty
        // PlayerEvents is allowed, and six events leave room for three player events, where
        // thirteen are refused above.
        using var tree = Levels("""
            [
             { "Sid": 1, "Type": 1, "Events": "21,0", "PlayerEvents": "" },
             { "Sid": 2, "Type": 1, "Events": "21,21,21,21,21,21", "PlayerEvents": "21,21,21" }
            ]
            """, GoodPrefabs);
        var report = ContentBuild.Run(new BuildOptions(tree.Content, tree.Out()));
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }
}
