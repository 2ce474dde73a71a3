/*
 * Builds a small content tree around one AnimationData table and checks which rows the build
 * refuses. A row's clip is judged through the character that plays it, while its event frames are
 * checked against the row's own Length even when nobody plays it.
 */
namespace ContentBuilder.Tests;

/// <summary>Animation rows against the clips of the fighters whose weapons play them.</summary>
public sealed class AnimationRowTests
{
    private const string Controller = """
        { "name": "HeroController", "states": [
          { "name": "Attack01", "clip": { "name": "Attack01", "frames": 22, "loop": false, "tracks": [] } } ] }
        """;

    /// <summary>
    /// Only the animation table varies. The rest forms the chain the check follows: Character 1 has
    /// weapon 7, whose AnimationSids name row 1, and its template Hero holds an Animator with
    /// HeroController, whose one clip Attack01 has 22 frames.
    /// </summary>
    private static SourceTree Tree(string animations) =>
        new SourceTree()
            .Write("tables/folder.json", """{ "labels": ["Json"] }""")
            .Write("tables/Character.json", """[{ "Sid": 1, "Path": "Hero", "Life": 10, "RoundSpeed": 1, "WeaponSid": 7 }]""")
            .Write("tables/Weapon.json", """[{ "Sid": 7, "AnimatorIndex": 1, "AnimationSids": "1" }]""")
            .Write("tables/AnimationData.json", animations)
            .Write("controllers/HeroController.json", Controller)
            .Write("templates/Hero.json", """
                { "name": "Hero", "children": [ { "name": "Body", "components": [
                  { "type": "Engine.Animation.Animator", "fields": { "Controller": "HeroController" } } ] } ] }
                """);

    [Theory]
    [InlineData("""[{ "Sid": 1, "Name": "Attack02", "Length": 20 }]""", "AnimationData 1: the clip \"Attack02\" is not in the controller HeroController that Character 1 (Hero) plays")]
    [InlineData("""[{ "Sid": 1, "Name": "Attack01", "Length": 30 }]""", "AnimationData 1: Length 30 is longer than the clip \"Attack01\" of HeroController (22 frames)")]
    [InlineData("""[{ "Sid": 1, "Name": "Attack01", "Length": 22, "EventSids": "1,2", "EventFrames": "11,23" }]""", "AnimationData 1: the event frame 23 lies outside the row's Length 22")]
    [InlineData("""[{ "Sid": 2, "Name": "Nowhere", "Length": 5, "EventFrames": "-1" }]""", "AnimationData 2: the event frame -1 lies outside")] // played by nobody: only its own frames
    public void AFailingRowIsRefusedNamingFileAndRow(string animations, string expected)
    {
        using var tree = Tree(animations);
        var report = tree.Build();
        Assert.False(report.Succeeded);
        // Single also proves that a fault is reported once and brings no follow-up errors.
        var error = Assert.Single(report.Errors);
        Assert.StartsWith("tables/AnimationData.json(1): $[Sid=", error.ToString());
        Assert.Contains(expected, error.ToString());
    }

    /// <summary>
    /// The upper limit is inclusive: Length 22 equals the clip's 22 frames and passes, where 30 is
    /// refused.
    /// </summary>
    [Fact]
    public void RowsThatFitTheirClipsPass()
    {
        using var tree = Tree("""[{ "Sid": 1, "Name": "Attack01", "Length": 22, "EventSids": "1", "EventFrames": "11" }]""");
        var report = tree.Build();
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }
}
