/*
 * Loads the model descriptions in dependency order: Load runs the stages one after another, and a
 * later stage can look up what earlier ones left in the library. Each serves stages that write
 * straight into the library, file by file. EachInParallel serves stages that produce
 * GeneratedModels: a file gets its own error and model lists, joined through Add once the stage's
 * loop is over. Models therefore changes only between parallel loops, and a reader sees the models
 * of earlier stages but none of its own. ReadClipSets has its own two passes, because clip sets
 * may refer to one another. ModelChecks runs last, on the joined result.
 */
using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Everything under content/models read and made: palettes, pieces, rigs, clip sets and their sampled clips,
/// characters, garments, props and weapons, tiles. Reading order follows what depends on what; every problem is
/// added to the errors with its file and place, and the library holds whatever could still be made.
/// </summary>
public sealed class ModelLibrary
{
    /// <summary>
    /// Also the first segment of the paths shown in errors and matched by "skip", since those are
    /// taken relative to the content directory, one level above this folder.
    /// </summary>
    public const string Folder = "models";

    /// <summary>
    /// Keys that sit on the same JSON object as the root node but are read by this class;
    /// NodeReader is given them so that its name check accepts them.
    /// </summary>
    private static readonly string[] s_PropNames = ["kind", "palette"];
    private static readonly string[] s_TileNames = ["kind", "size"];

    /// <summary>What a tile can be: the map event kinds that have templates of their own.</summary>
    public static readonly string[] TileKinds =
    [
        "Normal", "NormalBattle", "Collect", "Fishing", "Felling", "Mining", "Peeling", "Ornament", "FlyBattle", "PlayerFishing",
        "PlayerMining", "PlayerFelling", "PlayerCollect", "TetrapodsBattle", "WaterBattle",
    ];

    public PaletteSet Palettes { get; private set; } = new();

    public PieceLibrary Pieces { get; } = new();

    /// <summary>
    /// Keyed by file name without folder or extension, which is what the "rig" of a clip set or a
    /// node must give.
    /// </summary>
    public Dictionary<string, Rig> Rigs { get; } = new(StringComparer.Ordinal);

    /// <summary>Clips by address ("Biped_Run"), in the order they were read.</summary>
    public Dictionary<string, Clip> Clips { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Names are unique across kinds because Add turns a second one away; NodeReader relies on that
    /// when it finds an included prop by name.
    /// </summary>
    public List<GeneratedModel> Models { get; } = new();

    /// <summary>
    /// The list the caller passed to Load, not a copy, so the caller sees the problems without
    /// asking the library.
    /// </summary>
    public List<BuildError> Errors { get; }

    private readonly string m_Root;

    private ModelLibrary(string contentDirectory, List<BuildError> errors)
    {
        m_Root = contentDirectory;
        Errors = errors;
    }

    /// <summary>Reads content/models of <paramref name="contentDirectory"/>; an absent folder gives an empty library.</summary>
    public static ModelLibrary Load(string contentDirectory, List<BuildError> errors)
    {
        var library = new ModelLibrary(contentDirectory, errors);
        string folder = Path.Combine(contentDirectory, Folder);
        if (!Directory.Exists(folder)) return library;
        // Without this file Each reports an error and Palettes stays the empty set it began as;
        // loading goes on, but then only colours written as "#rrggbb" resolve.
        library.Each("palettes.json", (_, f, root) => library.Palettes = PaletteSet.Read(f, root), single: true);
        library.Each("pieces", (_, f, root) => library.Pieces.Read(f, root));
        library.Each("rigs", (name, f, root) =>
        {
            // A rig that could not be read is left out, so whatever names it later gets its own
            // "no rig" error rather than a half-made skeleton.
            if (Rig.Read(name, f, root) is { } rig) library.Rigs[name] = rig;
        });
        // Must come after the rigs: a clip set whose rig is not in Rigs is reported and dropped.
        library.ReadClipSets();
        library.EachInParallel("characters", (name, f, root) => CharacterReader.ReadCharacter(name, f, root, library) is { } c ? [c] : []);
        library.EachInParallel("garments", (name, f, root) => CharacterReader.ReadGarment(name, f, root, library) is { } g ? [g] : []);
        // Props and tiles are the bulk of the work; each file is made on its own and the results joined in path order.
        // Map types' props include the common ones (the halo over a tree), so those come first.
        library.EachInParallel("props/Common", library.ReadProp);
        library.EachInParallel("props", library.ReadProp, skip: "props/Common/");
        library.EachInParallel("tiles", (_, f, root) => library.ReadTiles(f, root));
        ModelChecks.Run(library);
        return library;
    }

    /// <summary>
    /// Runs on the joining thread only, in path order, so which of two models with one name
    /// survives does not vary between runs: the first stays and the second becomes an error naming
    /// both sources. Kinds are not compared, so a tile named like a prop is refused too.
    /// </summary>
    private void Add(GeneratedModel? model)
    {
        if (model is null) return;
        if (Models.FirstOrDefault(m => m.Name == model.Name) is { } other)
            Errors.Add(new BuildError(model.Source, 0, "", $"a second model \"{model.Name}\" (the first is {other.Source})"));
        else Models.Add(model);
    }

    /// <summary>Every description under the folder (or the one file), sorted by path, parsed, handed to <paramref name="read"/> with its name.</summary>
    private void Each(string relative, Action<string, DescriptionFile, JsonElement> read, bool single = false)
    {
        string path = Path.Combine(m_Root, Folder, relative);
        IEnumerable<string> files = single
            ? File.Exists(path) ? [path] : []
            : Directory.Exists(path) ? Directory.EnumerateFiles(path, "*.json", SearchOption.AllDirectories) : [];
        if (single && !File.Exists(path)) Errors.Add(new BuildError($"{Folder}/{relative}", 0, "", "the models need this file"));
        // Directory enumeration promises no order; the ordinal sort keeps the order of errors and
        // results the same from one machine to the next.
        foreach (var file in files.Select(p => (Full: p, Relative: SourceScanner.Relative(m_Root, p))).OrderBy(p => p.Relative, StringComparer.Ordinal))
        {
            var description = new DescriptionFile(file.Relative, Errors);
            // Disposed as soon as the callback returns, so a JsonElement must not be kept beyond
            // it unless it is cloned.
            using var document = DescriptionFile.Parse(file.Relative, File.ReadAllText(file.Full), Errors);
            if (document is not null) read(Path.GetFileNameWithoutExtension(file.Full), description, document.RootElement);
        }
    }

    /// <summary>
    /// The callback runs on several threads at once, so it may look things up in the library but
    /// must not change it; it hands back its models and reports through the DescriptionFile it is
    /// given. A folder that does not exist is passed over without an error.
    /// </summary>
    private void EachInParallel(string relative, Func<string, DescriptionFile, JsonElement, List<GeneratedModel>> read, string? skip = null)
    {
        string path = Path.Combine(m_Root, Folder, relative);
        if (!Directory.Exists(path)) return;
        var files = Directory.EnumerateFiles(path, "*.json", SearchOption.AllDirectories)
            .Select(p => (Full: p, Relative: SourceScanner.Relative(m_Root, p)))
            .Where(p => skip is null || !p.Relative.StartsWith(Folder + "/" + skip, StringComparison.Ordinal))
            .OrderBy(p => p.Relative, StringComparer.Ordinal).ToList();
        // One slot a file, written only by that file's iteration, so no lock is needed. If files
        // a, b, c finish as c, a, b, the loop below still joins them as a, b, c.
        var results = new (List<BuildError> Errors, List<GeneratedModel> Models)[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var errors = new List<BuildError>();
            var models = new List<GeneratedModel>();
            using (var document = DescriptionFile.Parse(files[i].Relative, File.ReadAllText(files[i].Full), errors))
                if (document is not null)
                    models = read(Path.GetFileNameWithoutExtension(files[i].Full), new DescriptionFile(files[i].Relative, errors), document.RootElement);
            results[i] = (errors, models);
        });
        foreach (var (errors, models) in results)
        {
            Errors.AddRange(errors);
            foreach (var model in models) Add(model);
        }
    }

    /// <summary>
    /// Works in two passes: the first makes a reader for each usable set, the second reads the
    /// clips. A set can thus borrow poses from one that sorts after it.
    /// </summary>
    private void ReadClipSets()
    {
        string folder = Path.Combine(m_Root, Folder, "clips");
        if (!Directory.Exists(folder)) return;
        // These stay open until the end of the method, because the readers hold elements of them.
        var documents = new List<(string Name, DescriptionFile File, JsonDocument Document)>();
        foreach (var full in Directory.EnumerateFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string relative = SourceScanner.Relative(m_Root, full);
            if (DescriptionFile.Parse(relative, File.ReadAllText(full), Errors) is { } d)
                documents.Add((Path.GetFileNameWithoutExtension(full), new DescriptionFile(relative, Errors), d));
        }
        var readers = new Dictionary<string, ClipSetReader>(StringComparer.Ordinal);
        var sampling = new List<Func<Clip>>();
        foreach (var (name, f, document) in documents)
        {
            var root = document.RootElement;
            if (!f.IsObject(root, "", "a clip set")) continue;
            f.CheckNames(root, "", ClipSetReader.TopNames);
            string rigName = f.String(root, "", "rig");
            if (!Rigs.TryGetValue(rigName, out var rig))
            {
                f.Error("rig", $"no rig \"{rigName}\" in models/rigs");
                continue;
            }
            // The lookup searches the dictionary when it is called, not when the reader is made,
            // so by the second pass it finds sets registered after this one.
            readers[name] = new ClipSetReader(name, f, root, rig,
                other => readers.TryGetValue(other, out var r) ? (r, default) : (null, default));
        }
        foreach (var (name, f, document) in documents)
        {
            if (readers.TryGetValue(name, out var reader))
            {
                var root = document.RootElement;
                // "uses" may be one name or an array; a single value is wrapped so both take the
                // same path. An unknown name is reported, but the set's clips are still read. Sets
                // dropped in the first pass count as unknown.
                if (root.TryGetProperty("uses", out var uses))
                    foreach (var u in uses.ValueKind == JsonValueKind.Array ? uses.EnumerateArray().ToList() : [uses])
                        if (u.ValueKind != JsonValueKind.String || !readers.ContainsKey(u.GetString()!))
                            f.Error("uses", $"no clip set {u.GetRawText()} to borrow poses from");
                sampling.AddRange(reader.ReadClips());
            }
        }
        // Sampled side by side once every pose is read; stored in the order the clips were written.
        var clips = new Clip[sampling.Count];
        Parallel.For(0, clips.Length, i => clips[i] = sampling[i]());
        // Assigned by key, so of two clips with one address the later one is kept.
        foreach (var clip in clips) Clips[clip.Address] = clip;
        foreach (var (_, _, document) in documents) document.Dispose();
    }

    private List<GeneratedModel> ReadProp(string name, DescriptionFile f, JsonElement root)
    {
        if (!f.IsObject(root, "", "a prop")) return [];
        string kind = f.String(root, "", "kind", "prop");
        // A wrong kind is only reported; the model is still made, as a Prop, so the rest of the
        // file gets checked in the same run.
        if (kind is not ("prop" or "weapon")) f.Error("kind", "a prop's kind is \"prop\" or \"weapon\"");
        string palette = CharacterReader.Palette(f, root, this);
        var node = new NodeReader(f, this, palette).Read(root, "", name, s_PropNames);
        return [new GeneratedModel { Name = name, Kind = kind == "weapon" ? ModelKind.Weapon : ModelKind.Prop, Root = node, Source = f.File }];
    }

    /// <summary>
    /// Makes one model for each object under "tiles", named by its key, all sharing the file's map
    /// type and palette. A tile that is not an object is skipped and the others go on.
    /// </summary>
    private List<GeneratedModel> ReadTiles(DescriptionFile f, JsonElement root)
    {
        var made = new List<GeneratedModel>();
        if (!f.IsObject(root, "", "a tile set")) return made;
        f.CheckNames(root, "", ["mapType", "palette", "tiles", "comment"]);
        string mapType = f.String(root, "", "mapType");
        if (mapType is not ("Grass" or "Desert" or "IceWorld")) f.Error("mapType", "the map type is Grass, Desert or IceWorld");
        string palette = CharacterReader.Palette(f, root, this);
        if (!root.TryGetProperty("tiles", out var tiles) || !f.IsObject(tiles, "tiles", "the tiles ({ \"Name\": { ... } })")) return made;
        foreach (var t in tiles.EnumerateObject())
        {
            string place = DescriptionFile.Join("tiles", t.Name);
            if (!f.IsObject(t.Value, place, "a tile")) continue;
            string kind = f.String(t.Value, place, "kind", "Ornament");
            if (!TileKinds.Contains(kind)) f.Error(DescriptionFile.Join(place, "kind"), $"a tile's kind is one of {string.Join(", ", TileKinds)}");
            // A missing or unreadable size both end as 1 by 1, so the check and the casts below
            // have two numbers to work on.
            var size = t.Value.TryGetProperty("size", out var s) ? f.Numbers(s, DescriptionFile.Join(place, "size"), 2, 2) ?? [1, 1] : [1, 1];
            // Reports but does not stop: a size of [2.5, 1] gives an error and a footprint of (2,
            // 1), as the casts drop the fraction.
            if (size.Any(v => v < 1 || v > 3 || v != Math.Floor(v))) f.Error(DescriptionFile.Join(place, "size"), "a footprint is 1 to 3 tiles each way");
            var node = new NodeReader(f, this, palette).Read(t.Value, place, t.Name, s_TileNames);
            made.Add(new GeneratedModel
            {
                Name = t.Name, Kind = ModelKind.Tile, Root = node, Source = f.File, MapType = mapType, TileKind = kind,
                Footprint = ((int)size[0], (int)size[1]),
            });
        }
        return made;
    }
}
