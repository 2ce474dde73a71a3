/*
 * Runs the content builder on small source trees and checks what it writes and what it refuses.
 * Most tests start from Sample, a tree that builds without errors, then change one thing and build
 * again. They cover the packaged layout and catalog, the manifest's checksums, repeatable output,
 * skipping of unchanged builds, error messages with file and place, and the command line's exit
 * codes. The last test builds the repository's own content.
 */
using TestTools;
using System.Xml.Linq;
using Engine.Content;
using Engine.Templates;

namespace ContentBuilder.Tests;

public sealed class ContentBuildTests
{
    /// <summary>
    /// Templates name component types by string, so the assembly that holds Loader has to be
    /// registered before the first build; a static constructor does this once, ahead of every test
    /// here.
    /// </summary>
    static ContentBuildTests() => ComponentTypes.Register(typeof(Loader).Assembly);

    /// <summary>
    /// Four top folders become bundles (tables, templates, scenes, text) and hold seven assets:
    /// Fighter, Buff, Tree, Rock, Boot, Camp and Localization. The folder.json and addresses.json
    /// files only steer addresses and labels, and builtin is not bundled. Boot refers to the
    /// address Camp and the labels Grass and Json, so removing any of these makes the sample itself
    /// faulty. Changing the number of files here also changes the counts and lists that the tests
    /// expect.
    /// </summary>
    private static SourceTree Sample() => new SourceTree()
        .Write("tables/folder.json", """{ "labels": ["Json"] }""")
        .Write("tables/Fighter.json", """[{ "Sid": 1 }]""")
        .Write("tables/Buff.json", """[{ "Sid": 7 }]""")
        .Write("templates/Grass/folder.json", """{ "labels": ["Grass"] }""")
        .Write("templates/Grass/Tree.json", """{ "name": "Tree" }""")
        .Write("templates/Grass/Rock.json", """{ "name": "Rock" }""")
        .Write("templates/Grass/addresses.json", """{ "Rock.json": { "address": "GrassRock", "labels": ["Heavy"] } }""")
        .Write("templates/Boot.json", """
            { "name": "Boot", "components": [ { "type": "Loader", "fields": { "Next": "Camp", "Pools": ["Grass", "Json"] } } ] }
            """)
        .Write("scenes/Camp.json", """{ "name": "Camp", "objects": [ { "name": "Tent" } ] }""")
        .Write("text/Localization.txt", "key\ttext\n")
        .Write("builtin/templates/StartCanvas.json", """{ "name": "StartCanvas" }""");

    /// <summary>
    /// Keys are relative to the directory, so the outputs of two builds in different places can be
    /// compared name by name.
    /// </summary>
    private static Dictionary<string, byte[]> ReadAll(string directory) =>
        Directory.GetFiles(directory, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(directory, f), File.ReadAllBytes);

    [Fact]
    public void WritesThePackagedLayoutWithAddressesLabelsAndKinds()
    {
        using var tree = Sample();
        var report = tree.Build(version: "1.2.3");
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        Assert.Equal((4, 7), (report.Bundles, report.Assets));

        string android = Path.Combine(tree.Out(), "Android");
        // The whole list is compared, so a stray extra file fails as well as a missing one.
        // Backslashes are replaced and the order is ordinal, which makes the result the same on
        // each platform.
        Assert.Equal(
            ["Android/Android/bundleInfo.txt", "Android/Android/scenes.bundle", "Android/Android/tables.bundle",
             "Android/Android/templates.bundle", "Android/Android/text.bundle", "Android/catalog.json", "Android/link.xml",
             "Android/settings.json", "content.stamp"],
            ReadAll(tree.Out()).Keys.Select(k => k.Replace('\\', '/')).Order(StringComparer.Ordinal));

        var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(android, "catalog.json")));
        // The test does not sort the entries: the catalog itself has to give them in this order of
        // address.
        Assert.Equal(["Boot", "Buff", "Camp", "Fighter", "GrassRock", "Localization", "Tree"], catalog.Entries.Select(e => e.Address));
        // The override changes only the address; the path inside the bundle stays that of the
        // source file, relative to the bundle's folder.
        Assert.Equal(new CatalogEntry("GrassRock", "templates.bundle", "Grass/Rock.json", "template"), catalog.Find("GrassRock"));
        Assert.Equal("scene", catalog.Find("Camp")!.Kind);
        Assert.Equal("text", catalog.Find("Fighter")!.Kind);
        Assert.Equal(["Buff", "Fighter"], catalog.AddressesWithLabel("Json"));
        Assert.Equal(["GrassRock", "Tree"], catalog.AddressesWithLabel("Grass"));
        // The label from addresses.json is added to the folder's one: GrassRock is found under
        // both Grass and Heavy.
        Assert.Equal(["GrassRock"], catalog.AddressesWithLabel("Heavy"));
        Assert.Null(catalog.Find("StartCanvas")); // built in, not bundled
    }

    [Fact]
    public void TheManifestListsEveryBundleWithItsChecksumLengthAndTheVersion()
    {
        using var tree = Sample();
        Assert.True(tree.Build(version: "1.1.62").Succeeded);
        string bundles = Path.Combine(tree.Out(), "Android", "Android");
        var manifest = XDocument.Load(Path.Combine(bundles, "bundleInfo.txt")).Root!;

        Assert.Equal("BundleInfo", manifest.Name.LocalName);
        // The sequence is compared, so the order of the manifest's elements counts too.
        Assert.Equal(["Bundles", "UpdateInfo", "CatalogMd5", "Version"], manifest.Elements().Select(e => e.Name.LocalName));
        Assert.Empty(manifest.Element("UpdateInfo")!.Elements());
        Assert.Equal("1.1.62", manifest.Element("Version")!.Value);
        string catalogMd5 = manifest.Element("CatalogMd5")!.Value;
        Assert.Equal(Checksum.OfFile(Path.Combine(tree.Out(), "Android", "catalog.json")), catalogMd5);
        // An MD5 hash has 16 bytes. In Base64 the first 15 give 20 characters and the last one
        // gives two more and "==", so 24 in all; a hexadecimal checksum would have 32.
        Assert.Equal(24, catalogMd5.Length);
        Assert.EndsWith("==", catalogMd5);

        var listed = manifest.Element("Bundles")!.Elements("SingleBundleInfo").ToList();
        // The count finds a bundle that the manifest leaves out; the loop below then opens each
        // listed one by name and so finds an entry without a file.
        Assert.Equal(Directory.GetFiles(bundles, "*.bundle").Length, listed.Count);
        foreach (var bundle in listed)
        {
            string path = Path.Combine(bundles, bundle.Element("Name")!.Value);
            // Hashed here with the platform's MD5 instead of Checksum, so a mistake in that helper
            // cannot confirm itself.
            Assert.Equal(Convert.ToBase64String(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(path))), bundle.Element("Md5")!.Value);
            Assert.Equal(new FileInfo(path).Length.ToString(), bundle.Element("Length")!.Value);
        }
    }

    [Fact]
    public void TwoBuildsOfTheSameSourcesAreByteIdentical()
    {
        using var tree = Sample();
        Assert.True(tree.Build("first").Succeeded);
        // Same bytes, other file times: nothing of the file system's may leak into the output.
        foreach (var file in Directory.GetFiles(tree.Content, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        // Written to an output of its own, so the first build's files remain for the comparison.
        Assert.True(tree.Build("second").Succeeded);

        var first = ReadAll(Path.Combine(tree.Out("first"), "Android"));
        var second = ReadAll(Path.Combine(tree.Out("second"), "Android"));
        // The names are compared first, so the lookup by name in the loop cannot miss and a file
        // too many in either output is noticed.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(second[name]), $"{name} differs");
    }

    [Fact]
    public void ABuildIsSkippedUntilAnInputChanges()
    {
        using var tree = Sample();
        // The first build has no earlier output to rely on, the second finds nothing changed, and
        // the third shows that the version counts as an input though no file differs.
        Assert.False(tree.Build().UpToDate);
        Assert.True(tree.Build().UpToDate);
        Assert.False(tree.Build(version: "2.0.0").UpToDate);

        tree.Write("tables/Fighter.json", """[{ "Sid": 2 }]""");
        // The version stays at 2.0.0, so only the edited table can cause this rebuild.
        var rebuilt = tree.Build(version: "2.0.0");
        Assert.False(rebuilt.UpToDate);
        // The report counts all four bundles, not just that of the changed table.
        Assert.Equal(4, rebuilt.Bundles);
        Assert.True(tree.Build(version: "2.0.0").UpToDate);

        // A removed folder takes its bundle with it.
        Directory.Delete(Path.Combine(tree.Content, "text"), recursive: true);
        // Nothing in the sample refers to Localization, so the content is still valid without the
        // folder.
        Assert.True(tree.Build(version: "2.0.0").Succeeded);
        Assert.False(File.Exists(Path.Combine(tree.Out(), "Android", "Android", "text.bundle")));
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        // case, file, content, expected error (file(line): place: message)
        { "unknown component type", "templates/Bad.json", """
            { "name": "Bad",
              "components": [ { "type": "Rocket" } ] }
            """, "templates/Bad.json(2): $.components[0].type: unknown component type \"Rocket\"" },
        { "unknown field", "templates/Bad.json", """{ "name": "Bad", "components": [ { "type": "Loader", "fields": { "Speed": 1 } } ] }""",
            "templates/Bad.json(1): $.components[0].fields.Speed:" },
        { "missing object path", "templates/Bad.json", """{ "name": "Bad", "components": [ { "type": "Loader", "fields": { "Target": { "ref": "Arm/Hand" } } } ] }""",
            "templates/Bad.json(1): $.components[0].fields.Target:" },
        { "undefined asset address", "templates/Bad.json", """{ "name": "Bad", "components": [ { "type": "Loader", "fields": { "Icon": "NoIcon" } } ] }""",
            "no Texture at \"NoIcon\"" },
        { "asset of the wrong kind", "templates/Bad.json", """{ "name": "Bad", "components": [ { "type": "Loader", "fields": { "Icon": "Fighter" } } ] }""",
            "\"Fighter\" is a TextAsset, not a Texture" },
        { "undefined address in a marked field", "scenes/Bad.json", """
            { "name": "Bad", "objects": [ { "name": "Boot",
                "components": [ { "type": "Loader", "fields": { "Next": "Nowhere" } } ] } ] }
            """, "scenes/Bad.json(2): $.objects[0].components[0].fields.Next: no asset has the address \"Nowhere\"" },
        { "undefined label", "templates/Bad.json", """{ "name": "Bad", "components": [ { "type": "Loader", "fields": { "Pools": ["Json", "Desert"] } } ] }""",
            "templates/Bad.json(1): $.components[0].fields.Pools: no asset carries the label \"Desert\"" },
        { "two assets with one address", "text/Fighter.txt", "words",
            "text/Fighter.txt: the address \"Fighter\" is already used by tables/Fighter.json" },
        { "override of a missing file", "text/addresses.json", """{ "Gone.txt": "Gone" }""",
            "text/addresses.json(1): Gone.txt: no file \"Gone.txt\" in this folder" },
        { "broken JSON", "templates/Bad.json", "{ \"name\": \"Bad\",\n  \"components\": [ }", "templates/Bad.json(2): " },
        { "clip with a key too many", "clips/Run.json", "{ \"frames\": 2,\n  \"tracks\": [ { \"path\": \"Arm\", \"position\": [[0,0,0], [1,0,0]] } ] }",
            "clips/Run.json(2): $.tracks[0].position: 2 keys" },
        { "controller naming a missing clip", "controllers/Boy.json", "{ \"states\": [\n  { \"name\": \"Run\", \"clip\": \"NoClip\" } ] }",
            "controllers/Boy.json(2): $.states[0].clip: no animation clip has the address \"NoClip\"" },
        { "controller naming a text as clip", "controllers/Boy.json", """{ "states": [ { "name": "Run", "clip": "Fighter" } ] }""",
            "controllers/Boy.json(1): $.states[0].clip: no animation clip has the address \"Fighter\"" },
        { "mesh with an index past its vertices", "meshes/Rock.json", "{ \"positions\": [0,0,0, 1,0,0, 0,1,0],\n  \"indices\": [0, 1, 5] }",
            "meshes/Rock.json(2): $.indices[2]: 5 is outside 0..2" },
        { "built-in naming bundled content", "builtin/templates/Splash.json", """{ "name": "Splash", "components": [ { "type": "Loader", "fields": { "Icon": "Tree" } } ] }""",
            "builtin/templates/Splash.json(1): $.components[0].fields.Icon: no Texture at \"Tree\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultyContentFailsTheBuildWithFileAndPlaceAndWritesNothing(string fault, string file, string text, string expected)
    {
        using var tree = Sample();
        tree.Write(file, text);
        var report = tree.Build();
        Assert.False(report.Succeeded, fault);
        // One matching error is enough, so a fault may bring further errors with it.
        Assert.Contains(report.Errors, e => e.ToString().Contains(expected));
        // The output directory must not even be created, so a refused build leaves no half-written
        // content behind.
        Assert.False(Directory.Exists(tree.Out()), "nothing is written when the content has errors");
    }

    [Fact]
    public void TheCommandLineExitsNonZeroOnFaultyContentAndZeroOnGood()
    {
        using var tree = Sample();
        // Main is called in this process and its return value is the exit code: 0 for a good
        // build, 1 for faulty content, 2 when the required arguments are missing.
        Assert.Equal(0, Program.Main(["build", "--content", tree.Content, "--out", tree.Out(), "--version", "3.0.0"]));
        Assert.Contains("<Version>3.0.0</Version>", File.ReadAllText(Path.Combine(tree.Out(), "Android", "Android", "bundleInfo.txt")));
        tree.Write("templates/Bad.json", """{ "name": "Bad", "components": [ { "type": "Rocket" } ] }""");
        Assert.Equal(1, Program.Main(["build", "--content", tree.Content, "--out", tree.Out()]));
        Assert.Equal(2, Program.Main(["build"]));
    }

    [Fact]
    public void TheShippedContentBuilds()
    {
        string content = RepositoryFiles.Content;
        Program.RegisterComponentAssemblies(); // the game's component types, as the command line makes them known
        // This tree gets no source files; it only lends its output directory, so the build of the
        // real content does not write into the repository.
        using var tree = new SourceTree();
        var report = ContentBuild.Run(new BuildOptions(content, tree.Out()));
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        Assert.True(report.Assets > 0);
    }
}
