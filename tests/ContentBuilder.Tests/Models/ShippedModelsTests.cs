/*
 * Checks the models in the repository's content folder against what the game plays and what the
 * engine's readers accept. The fixture loads the library and generates its assets once, and the
 * tests share that result and only read from it. They start with the build itself, go on to the
 * cast, tiles and clips, then compare the written tables and finally decode the generated bytes.
 * TheTablesForTheGameRowsAreCurrent is the one test that can write to the content folder, and it
 * does so when UPDATE_MODEL_TABLES is 1.
 */
using System.Text;
using ContentBuilder.Models;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;

namespace ContentBuilder.Tests.Models;

public class ShippedModelsTests : IClassFixture<ShippedModels>
{
    /// <summary>
    /// One fixture object serves the whole class, so a test that changed its lists or library would
    /// change what the other tests see.
    /// </summary>
    private readonly ShippedModels m_Shipped;

    public ShippedModelsTests(ShippedModels shipped) => m_Shipped = shipped;

    /// <summary>Clips the exploration, activity, player-event and battle states ask for by name.</summary>
    private static readonly string[] s_PlayedByTheParty =
    [
        "Idle", "Walk", "Run", "AttackReady", "Hurt", "Dodge", "HitFly", "KnockBack", "Giddy", "Die", "MoveBack",
        "Collect01", "Collect02", "Collect03", "Collect04", "Collect051", "Collect052", "Collect053",
        "FellingIdle", "Felling0", "Felling1", "Felling2", "PreMining", "Mining", "FailMining", "Camp14", "Camp14_1",
    ];

    [Fact]
    public void TheShippedModelsBuildWithoutFaultsAndTwiceTheSame()
    {
        Assert.True(m_Shipped.Errors.Count == 0, string.Join("\n", m_Shipped.Errors));
        // The second build starts from the files again with its own error list, so the comparison
        // covers loading as well as generating.
        var again = ModelBuild.Generate(ModelLibrary.Load(m_Shipped.Content, new List<BuildError>()), m_Shipped.Content);
        // Fixes count, order and names first, so the loop below can pair the two lists by index
        // without running past the end.
        Assert.Equal(m_Shipped.Assets.Select(a => (a.Entry, a.Address, a.Kind)), again.Select(a => (a.Entry, a.Address, a.Kind)));
        for (int i = 0; i < again.Count; i++)
            Assert.True(m_Shipped.Assets[i].Bytes.AsSpan().SequenceEqual(again[i].Bytes), $"{again[i].Entry} differs between two builds");
    }

    [Fact]
    public void TheCastIsThereWithEightMonstersOverTheThreeMapTypes()
    {
        // ToDictionary throws on a repeated key, so two characters with the same name fail here.
        var characters = m_Shipped.Library.Models.Where(m => m.Kind == ModelKind.Character).ToDictionary(m => m.Name);
        foreach (var name in new[] { "Boy", "Girl", "Pet" }) Assert.Contains(name, characters.Keys);
        // A monster is whatever character is not one of the three named ones, so a new playable
        // character has to be added to this pattern or it counts as a monster.
        var monsters = characters.Values.Where(m => m.Name is not ("Boy" or "Girl" or "Pet")).ToList();
        Assert.True(monsters.Count >= 8, $"{monsters.Count} monsters");
        Assert.True(monsters.Select(m => m.Rig).Distinct().Count() >= 3, "monsters of one or two families only");
        // Both ends are inclusive: a character of exactly 100 triangles or exactly the budget
        // passes.
        Assert.All(characters.Values, c => Assert.InRange(c.TriangleCount, 100, ModelChecks.CharacterBudget));
        foreach (var mapType in ModelBuild.MapTypes)
        {
            var tiles = m_Shipped.Library.Models.Where(m => m.Kind == ModelKind.Tile && m.MapType == mapType).ToList();
            foreach (var kind in new[] { "Normal", "NormalBattle", "PlayerFelling", "PlayerMining", "PlayerCollect", "PlayerFishing", "Ornament" })
                Assert.Contains(tiles, t => t.TileKind == kind);
            // The kind check above is met by an ornament of either size, so both footprints are
            // asked for separately in each map type.
            Assert.Contains(tiles, t => t.TileKind == "Ornament" && t.Footprint == (1, 1));
            Assert.Contains(tiles, t => t.TileKind == "Ornament" && t.Footprint == (3, 3));
        }
    }

    [Fact]
    public void ThePartyHasEveryClipItsStatesPlayWithTheAwardFramesTheLoopsCountOn()
    {
        // Clips are keyed here by their bare name within the Biped set, which is the form
        // s_PlayedByTheParty uses.
        var biped = m_Shipped.Library.Clips.Values.Where(c => c.Set == "Biped").ToDictionary(c => c.Name);
        // Gathers the absent clips before asserting, so that one failure names them all.
        var missing = s_PlayedByTheParty.Where(n => !biped.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        // The activity loops hand out their award 26 (felling), 32 (mining) and 28 (the girl's collecting) frames in.
        foreach (var (clip, frame) in new[] { ("Collect03", 26), ("Collect04", 32), ("Collect01", 28) })
        {
            Assert.Contains(new ClipEvent("Award", frame), biped[clip].Events);
            // Strictly greater: a clip with its award at frame 26 needs at least 27 frames.
            Assert.True(biped[clip].Frames > frame, $"{clip} ends before its award");
        }
        // Felling swings return to the ready pose after 1.75 s.
        Assert.All(new[] { "Felling0", "Felling1", "Felling2" }, n => Assert.True(biped[n].Length <= 1.75, n));
        Assert.All(new[] { "Rod_None", "Rod_Start", "Rod_Fishing", "Rod_Over", "Rod_End" }, a => Assert.Contains(a, m_Shipped.Library.Clips.Keys));
    }

    [Theory]
    [InlineData("CLIPS.md")]
    [InlineData("MODELS.md")]
    public void TheTablesForTheGameRowsAreCurrent(string file)
    {
        string path = Path.Combine(m_Shipped.Content, ModelLibrary.Folder, file);
        // Any name other than CLIPS.md gets the model table, so a third file needs its own branch
        // here as well as its InlineData.
        string expected = file == "CLIPS.md" ? ModelBuild.ClipTable(m_Shipped.Library) : ModelBuild.ModelTable(m_Shipped.Library);
        // Rewritten on request, so that a changed description updates its table in one step.
        if (Environment.GetEnvironmentVariable("UPDATE_MODEL_TABLES") == "1") File.WriteAllText(path, expected);
        // Exists comes first so that a missing file fails with the hint below rather than with an
        // exception. The text must match exactly, line endings included.
        Assert.True(File.Exists(path) && File.ReadAllText(path) == expected,
            $"content/models/{file} is out of date: run this test once with UPDATE_MODEL_TABLES=1");
    }

    [Fact]
    public void TheEngineReadsEveryGeneratedMeshClipControllerAndTemplate()
    {
        // Holds the decoded assets by address and is filled in dependency order: meshes and clips,
        // then controllers, then templates. The later readers resolve addresses through it, so a
        // controller read before its clips would find nothing.
        var byAddress = new Dictionary<string, object>(StringComparer.Ordinal);
        object Decode(SourceAsset a) => a.Kind switch
        {
            ModelBuild.MeshKind => MeshFileReader.Read(a.Bytes!, a.Entry, a.Address),
            ModelBuild.ClipKind => AnimationClipReader.Read(a.Bytes!, a.Entry, a.Address),
            _ => throw new InvalidOperationException(a.Kind),
        };
        foreach (var asset in m_Shipped.Assets.Where(a => a.Kind is ModelBuild.MeshKind or ModelBuild.ClipKind))
            byAddress[asset.Address] = Decode(asset);
        // The resolver looks into byAddress when it is called, so these same options also see the
        // controllers added after this point. An unknown address, or an object that is not an
        // ISharedAsset, resolves to null.
        var options = new TemplateReadOptions
        {
            AssetResolver = (address, _) => byAddress.GetValueOrDefault(address) as ISharedAsset, Layers = new LayerTable(),
        };
        foreach (var asset in m_Shipped.Assets.Where(a => a.Kind == ModelBuild.ControllerKind))
            byAddress[asset.Address] = AnimationControllerReader.Read(asset.Bytes!, asset.Entry, asset.Address, options);
        // The parsed template is dropped, so only an exception can fail this step.
        foreach (var asset in m_Shipped.Assets.Where(a => a.Kind == ModelBuild.TemplateKind))
            ObjectTemplate.Parse(asset.Bytes!, asset.Entry, options);

        // The boy's body: one skinned mesh on his skeleton, every vertex's weights summing to 1.
        var body = (MeshAsset)byAddress["Boy.Body"];
        var boy = m_Shipped.Library.Models.Single(m => m.Name == "Boy");
        // The sequences are compared in order, so the same bones in another order fail too.
        Assert.Equal(boy.Skeleton!.Bones.Select(b => b.Name), body.Skin!.Bones.Select(b => b.Name));
        // The last argument is the number of decimal places compared, which leaves room for float
        // rounding in the sum.
        Assert.All(body.Skin.Weights, w => Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 5));
        // The whole model's count equals the body's, so no triangle of the boy lies in another
        // mesh.
        Assert.Equal(boy.TriangleCount, body.Data.TriangleCount);
        var run = (AnimationClip)byAddress["Biped_Run"];
        Assert.True(run.IsLooping);
        Assert.Contains(run.Tracks, t => t.Path == "Bip001/Bip001 Pelvis/Bip001 L Thigh");
        // Single also requires that exactly one template has the address Boy. The JSON is searched
        // as text, with the quotes included so that a longer name containing the word does not
        // match.
        var template = Encoding.UTF8.GetString(m_Shipped.Assets.Single(a => a.Address == "Boy" && a.Kind == ModelBuild.TemplateKind).Bytes!);
        Assert.Contains("\"OrbitAdapter\"", template);
        Assert.Contains("\"WeaponParent\"", template);
    }
}
