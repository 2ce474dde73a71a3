using System.Text;

namespace ContentBuilder.Models;

/// <summary>
/// The builder's entry to generated models: content/models read into a <see cref="ModelLibrary"/>, then written
/// as assets of the bundle "models.bundle": meshes ("Meshes/MODEL/ADDRESS.json", kind mesh), clips
/// ("Clips/SET/SET_NAME.json", kind clip), controllers ("Controllers/NAME.json") and one object template per model
/// ("Templates/MODEL.json", address MODEL). Tiles and the props of a map type's folder carry the map type's name as
/// their label. The descriptions themselves are not bundled.
/// </summary>
public static class ModelBuild
{
    /// <summary>Changes whenever the same descriptions would give different bytes, so the build stamp counts it.</summary>
    public const int Version = 1;

    public const string Bundle = "models.bundle";
    public const string MeshKind = "mesh";
    public const string ClipKind = "clip";
    public const string ControllerKind = "controller";
    public const string TemplateKind = "template";

    public static readonly string[] MapTypes = ["Grass", "Desert", "IceWorld"];

    /// <summary>The generated assets of <paramref name="contentDirectory"/>; problems go to <paramref name="errors"/>.</summary>
    public static List<SourceAsset> Generate(string contentDirectory, List<BuildError> errors) =>
        Generate(ModelLibrary.Load(contentDirectory, errors), contentDirectory);

    public static List<SourceAsset> Generate(ModelLibrary library, string contentDirectory)
    {
        // Models are written side by side, each into its own list, and the lists joined in the library's order, so
        // the assets come out the same however the work was shared.
        var clips = library.Clips.Values.ToList();
        var parts = new List<SourceAsset>[clips.Count + library.Models.Count];
        Parallel.For(0, parts.Length, i =>
        {
            var assets = parts[i] = new List<SourceAsset>();
            void Add(string source, string entry, string address, string kind, byte[] bytes, IReadOnlyList<string>? labels = null) =>
                assets.Add(new SourceAsset(Path.Combine(contentDirectory, source), source, ModelLibrary.Folder, Bundle, entry, address,
                    labels ?? [], kind) { Bytes = bytes });
            if (i < clips.Count)
            {
                var clip = clips[i];
                Add(clip.Source, $"Clips/{clip.Set}/{clip.Address}.json", clip.Address, ClipKind, ClipWriter.Write(clip));
                return;
            }
            var model = library.Models[i - clips.Count];
            var meshAddresses = new Dictionary<ModelNode, string>();
            var controllers = new Dictionary<ModelNode, string>();
            foreach (var (node, path) in model.Root.Walk())
            {
                if (node.Mesh is not null)
                {
                    string address = MeshAddress(model.Name, path);
                    meshAddresses[node] = address;
                    Add(model.Source, $"Meshes/{model.Name}/{address}.json", address, MeshKind,
                        MeshWriter.Write(address, node.Mesh, node.Mesh.IsSkinned ? model.Skeleton : null));
                }
                if (node.Clips.Count > 0)
                {
                    string name = MeshAddress(model.Name, path) + "Controller";
                    controllers[node] = name;
                    var states = node.Clips.Where(library.Clips.ContainsKey).Select(c => library.Clips[c]).ToList();
                    Add(model.Source, $"Controllers/{name}.json", name, ControllerKind, ControllerWriter.Write(name, states, node.Parameter));
                }
            }
            for (int c = 0; c < model.Controllers.Count; c++)
            {
                var (name, sets) = model.Controllers[c];
                var states = ControllerWriter.StatesOf(sets, library.Clips);
                // Characters start standing ready, as the game's idle states expect.
                int ready = states.FindIndex(s => s.Name is "AttackReady" or "Idle");
                if (ready > 0)
                {
                    var first = states[ready];
                    states.RemoveAt(ready);
                    states.Insert(0, first);
                }
                Add(model.Source, $"Controllers/{name}.json", name, ControllerKind, ControllerWriter.Write(name, states));
                if (c == 0) controllers[model.Root] = name;
            }
            Add(model.Source, $"Templates/{model.Name}.json", model.Name, TemplateKind,
                TemplateWriter.Write(model.Root, n => meshAddresses[n], n => controllers.GetValueOrDefault(n)), LabelsOf(model));
        });
        return parts.SelectMany(p => p).ToList();
    }

    /// <summary>"Boy" + "Body" → "Boy.Body"; the root's own mesh is "MODEL.Mesh".</summary>
    public static string MeshAddress(string model, string path) =>
        path.Length == 0 ? model + ".Mesh" : model + "." + path.Replace('/', '.').Replace(' ', '_');

    private static IReadOnlyList<string> LabelsOf(GeneratedModel model)
    {
        if (model.MapType.Length > 0) return [model.MapType];
        var folder = model.Source.Split('/');
        return folder.Length > 3 && MapTypes.Contains(folder[^2]) ? [folder[^2]] : [];
    }

    /// <summary>
    /// The catalogue of models for the rows that name them (content/models/MODELS.md): characters with their
    /// controllers, garments by slot and level, weapons and props, and tiles by map type, kind and footprint, each
    /// with its template's address and its triangles.
    /// </summary>
    public static string ModelTable(ModelLibrary library)
    {
        var text = new StringBuilder();
        text.Append("# Models\n\n");
        text.Append("Generated from `models/` by the content builder; a test keeps this table current. Each name is the address of\n");
        text.Append("the model's object template.\n");
        void Table(string title, string header, IEnumerable<GeneratedModel> models, Func<GeneratedModel, string> row)
        {
            var list = models.ToList();
            if (list.Count == 0) return;
            text.Append($"\n## {title}\n\n| name | {header} | triangles |\n|---|---|---|\n");
            foreach (var m in list) text.Append($"| {m.Name} | {row(m)} | {m.TriangleCount} |\n");
        }
        // The height standing is what a fighter row's HP bar offset clears.
        Table("Characters", "rig, height, controllers", library.Models.Where(m => m.Kind == ModelKind.Character),
            m => $"{m.Rig}, {Height(m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}{(m.Fighter ? ", fighter" : "")}: " +
                 string.Join(", ", m.Controllers.Select(c => c.Name)));
        Table("Garments", "body, slot, level, bone", library.Models.Where(m => m.Kind is ModelKind.Garment or ModelKind.Accessory),
            m => $"{m.Body}, {m.Slot}, {m.Level}{(m.AttachBone.Length > 0 ? ", " + m.AttachBone : ", skinned")}");
        Table("Weapons and tools", "mount", library.Models.Where(m => m.Kind == ModelKind.Weapon),
            m => m.Root.Find("weapon1") is null ? "grip at the origin" : "grip at the origin, `weapon1` at the tip");
        Table("Props", "label", library.Models.Where(m => m.Kind == ModelKind.Prop), m => string.Join(", ", LabelsOf(m)));
        foreach (var mapType in MapTypes)
            Table($"{mapType} tiles", "kind, footprint", library.Models.Where(m => m.Kind == ModelKind.Tile && m.MapType == mapType),
                m => $"{m.TileKind}, {m.Footprint.X},{m.Footprint.Y}");
        return text.ToString();
    }

    private static double Height(GeneratedModel model) =>
        model.Root.Walk().Where(n => n.Node.Mesh is not null).Select(n => n.Node.Mesh!.Bounds().Max.Y).DefaultIfEmpty(0).Max();

    /// <summary>The clip table for the animation rows: every clip by set with its length and event frames (content/models/CLIPS.md).</summary>
    public static string ClipTable(ModelLibrary library)
    {
        var text = new StringBuilder();
        text.Append("# Clips\n\n");
        text.Append("Generated from `models/clips/*.json` by the content builder; a test keeps this table current.\n");
        text.Append("Frames count at 30 a second. An animation row's `Length` and `EventFrames` are frames of its clip.\n");
        foreach (var set in library.Clips.Values.GroupBy(c => c.Set))
        {
            text.Append($"\n## {set.Key} ({set.First().Rig})\n\n| clip | address | frames | seconds | loop | events |\n|---|---|---|---|---|---|\n");
            foreach (var clip in set)
            {
                string events = string.Join(", ", clip.Events.OrderBy(e => e.Frame).Select(e => $"{e.Name} {e.Frame}"));
                text.Append($"| {clip.Name} | {clip.Address} | {clip.Frames} | {clip.Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} | {(clip.Loop ? "yes" : "")} | {events} |\n");
            }
        }
        return text.ToString();
    }
}
