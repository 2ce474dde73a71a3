/*
 * Checks what the template reader reports for faulty input: the source name, the JSON path, the
 * line and a telling message. A table of small broken files feeds one theory, and further tests
 * cover several faults in one file, a file that doesn't exist and a component name that two types
 * share. Parse collects its faults and throws a single TemplateLoadException that carries them.
 * The two Twin classes at the end exist only to create the name clash.
 */
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Tests.Templates;

public sealed class TemplateErrorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Without registration, names such as Body or Follower would themselves be reported as unknown
    /// types and hide the fault under test.
    /// </summary>
    public TemplateErrorTests() => Fixtures.Register();

    public void Dispose() => m_Host.Dispose();

    // Each file has one fault; the error must name the file, the JSON path and the line of the faulty value.
    public static TheoryData<string, string, string, int, string> BadFiles => new()
    {
        {
            "unknown type", """
            {
              "name": "R",
              "components": [
                { "type": "NoSuchThing" }
              ]
            }
            """, "$.components[0].type", 4, "unknown component type \"NoSuchThing\""
        },
        {
            "unknown field", """
            {
              "name": "R",
              "children": [
                { "name": "A" },
                { "name": "B", "components": [ { "type": "Body", "fields": {
                    "Mas": 3 } } ] }
              ]
            }
            """, "$.children[1].components[0].fields.Mas", 6, "unknown field \"Mas\""
        },
        {
            "wrong value type", """
            {
              "name": "R",
              "components": [ { "type": "Body",
                "fields": { "Mass": "heavy" } } ]
            }
            """, "$.components[0].fields.Mass", 4, "expected a number (Single), found the string \"heavy\""
        },
        {
            "missing reference path", """
            {
              "name": "R",
              "components": [ { "type": "Follower", "fields": {
                "Target": { "ref": "Arm/Foot" }
              } } ],
              "children": [ { "name": "Arm" } ]
            }
            """, "$.components[0].fields.Target", 4, "no object at \"Arm/Foot\""
        },
        {
            "referenced object lacks the component", """
            {
              "name": "R",
              "components": [ { "type": "Follower", "fields": { "Bodies": [
                { "ref": "" } ] } } ]
            }
            """, "$.components[0].fields.Bodies[0]", 4, "has no Body component"
        },
        {
            "bad enum name", """
            {
              "name": "R",
              "components": [ { "type": "Follower", "fields": { "Settings": {
                "Gait": "Fly" } } } ]
            }
            """, "$.components[0].fields.Settings.Gait", 4, "\"Fly\" is not a name of Gait"
        },
        {
            "private field without the mark", """
            {
              "name": "R",
              "components": [ { "type": "Gadget", "fields": { "m_Unmarked": 1 } } ]
            }
            """, "$.components[0].fields.m_Unmarked", 3, "not public and not marked [TemplateField]"
        },
        {
            "misspelt object key", """
            {
              "name": "R",
              "chidren": []
            }
            """, "$.chidren", 3, "unknown object key \"chidren\""
        },
        {
            "unknown layer", """
            {
              "name": "R",
              "children": [ { "name": "A", "layer": "Nowhere" } ]
            }
            """, "$.children[0].layer", 3, "unknown layer \"Nowhere\""
        },
        {
            "asset nobody can resolve", """
            {
              "name": "R",
              "components": [ { "type": "Follower", "fields": { "Skin": "skins/red" } } ]
            }
            """, "$.components[0].fields.Skin", 3, "no asset resolver is set"
        },
        {
            "broken JSON", """
            {
              "name": "R",
              "components": [ { "type": "Body" } ]
              "children": []
            }
            """, "$", 4, "not valid JSON"
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void FaultsNameTheFileThePathAndTheLine(string what, string json, string path, int line, string message)
    {
        var e = Assert.Throws<TemplateLoadException>(() => ObjectTemplate.Parse(json, "bad.json"));

        // Exactly one error is allowed, so a fault must not set off follow-up errors elsewhere in
        // the file.
        var error = Assert.Single(e.Errors);
        // Compares only a fragment of the message and puts the case's label in the failure text,
        // which tells which row broke.
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
        // Text that can't be parsed has no dependable place in a document tree, so for that case
        // only the line and the message are checked.
        if (what != "broken JSON") Assert.Equal(path, error.Path);
        Assert.Equal(("bad.json", line), (error.Source, error.Line));
        // The exception's own text must hold file and line too, because that is what a reader sees
        // when only the exception is printed.
        Assert.Contains($"bad.json({line})", e.Message);
    }

    [Fact]
    public void EveryFaultOfAFileIsReportedAtOnce()
    {
        // Holds three independent faults: an unknown type, a boolean where a number belongs and a
        // number where a name belongs. Reading has to go on after each of them.
        var e = Assert.Throws<TemplateLoadException>(() => ObjectTemplate.Parse("""
            { "name": "R", "components": [ { "type": "Nope" }, { "type": "Body", "fields": { "Mass": true } } ],
              "children": [ { "name": 5 } ] }
            """, "many.json"));

        // The order is checked as well: faults come in the order in which they stand in the file.
        Assert.Equal(new[] { "$.components[0].type", "$.components[1].fields.Mass", "$.children[0].name" },
            e.Errors.Select(x => x.Path));
    }

    [Fact]
    public void AMissingFileFailsToLoadAndTryLoadLogsInsteadOfThrowing()
    {
        // The random part of the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.json");
        var e = Assert.Throws<TemplateLoadException>(() => ObjectTemplate.Load(path));
        Assert.Equal(path, e.SourceName);

        var logged = new List<string>();
        m_Host.World.Log.AddSink(entry => logged.Add(entry.Message));
        // TryLoad reports the same failure by returning false with a null template. It is given no
        // world, yet its message reaches the log of this test's host.
        Assert.False(ObjectTemplate.TryLoad(path, out var template));
        Assert.Null(template);
        // Requires a single log entry, and one that names the path.
        Assert.Contains(path, Assert.Single(logged));
    }

    [Fact]
    public void AnAmbiguousSimpleNameAsksForTheFullName()
    {
        // Two registered types have the simple name Twin, so the lookup must fail and list full
        // names instead of picking one.
        Assert.False(ComponentTypes.TryFind("Twin", out _, out var error));
        Assert.Contains("Engine.Tests.Templates.TwinA+Twin", error);
        // The error spells the nested type with "+", as reflection does, while the lookup also
        // accepts a dot in that place.
        Assert.Equal(typeof(TwinA.Twin), ComponentTypes.Find("Engine.Tests.Templates.TwinA.Twin"));
    }
}

/// <summary>
/// Nesting gives this Twin the same simple name as the one in TwinB but a different full name.
/// Renaming either one would remove the ambiguity that the test above depends on.
/// </summary>
public static class TwinA
{
    public sealed class Twin : Engine.Core.Component
    {
    }
}

public static class TwinB
{
    public sealed class Twin : Engine.Core.Component
    {
    }
}
