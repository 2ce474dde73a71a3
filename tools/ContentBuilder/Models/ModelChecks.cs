namespace ContentBuilder.Models;

/// <summary>
/// What is checked of the made models and clips, each problem named by the description file: the clips a model
/// names exist and fit it (its clip sets hold every clip its rig plays, on bones it has); every fighter can die;
/// skin weights sum to 1 on existing bones; triangle budgets hold (they keep a phone's frame rate).
/// </summary>
public static class ModelChecks
{
    public const string DeathClip = "Die";

    /// <summary>Triangles a character's body may have.</summary>
    public const int CharacterBudget = 3000;

    /// <summary>Triangles a map tile may have with everything on it, per tile of its footprint.</summary>
    public const int TileBudget = 2000;

    /// <summary>Triangles of one garment, weapon or prop.</summary>
    public const int ItemBudget = 1500;

    public static void Run(ModelLibrary library)
    {
        var errors = library.Errors;
        var sets = library.Clips.Values.GroupBy(c => c.Set).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        foreach (var model in library.Models)
        {
            void Error(string place, string message) => errors.Add(new BuildError(model.Source, 0, place, message));
            foreach (var (node, path) in model.Root.Walk())
            {
                if (node.Mesh is { IsSkinned: true } mesh && model.Skeleton is { } skeleton)
                {
                    int bad = Skinning.FirstBadVertex(mesh, skeleton.Bones.Count);
                    if (bad >= 0) Error(path, $"vertex {bad} has weights that do not sum to 1 on the skeleton's bones");
                }
                foreach (var address in node.Clips)
                {
                    if (!library.Clips.TryGetValue(address, out var clip)) Error(path, $"no clip \"{address}\" in models/clips");
                    else
                        foreach (var track in clip.Tracks)
                            if (node.Find(track.Path) is null)
                                Error(path, $"the clip \"{address}\" moves \"{track.Path}\", which this object does not have");
                }
            }
            int triangles = model.TriangleCount;
            int budget = model.Kind switch
            {
                ModelKind.Character => CharacterBudget,
                ModelKind.Tile => TileBudget * model.Footprint.X * model.Footprint.Y,
                _ => ItemBudget,
            };
            if (triangles > budget) Error("", $"{triangles} triangles, over the budget of {budget} for a {model.Kind.ToString().ToLowerInvariant()}");
            if (model.Kind == ModelKind.Character) CheckClips(model, library, sets, Error);
        }
    }

    private static void CheckClips(GeneratedModel model, ModelLibrary library, Dictionary<string, List<Clip>> sets, Action<string, string> error)
    {
        foreach (var set in model.ClipSets.Concat(model.Controllers.SelectMany(c => c.Sets)).Distinct())
        {
            if (!sets.TryGetValue(set, out var clips)) error("clips", $"no clip set \"{set}\" in models/clips");
            else if (clips[0].Rig != model.Rig) error("clips", $"the clip set \"{set}\" is made for the rig \"{clips[0].Rig}\", not \"{model.Rig}\"");
        }
        var available = model.ClipSets.Where(sets.ContainsKey).SelectMany(s => sets[s]).ToList();
        var names = available.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        if (library.Rigs.TryGetValue(model.Rig, out var rig))
            foreach (var play in rig.Plays.Where(p => !names.Contains(p)))
                error("clips", $"none of the clip sets {string.Join(", ", model.ClipSets)} has the clip \"{play}\" that every {model.Rig} plays");
        if (model.Fighter && !names.Contains(DeathClip))
            error("clips", $"a fighter needs a \"{DeathClip}\" clip, and none of its clip sets has one");
        var skeleton = model.Skeleton!;
        var paths = Enumerable.Range(0, skeleton.Bones.Count).Select(skeleton.PathOf).ToHashSet(StringComparer.Ordinal);
        foreach (var clip in available)
        foreach (var track in clip.Tracks.Where(t => !paths.Contains(t.Path)))
            error("clips", $"the clip \"{clip.Address}\" moves \"{track.Path}\", which this skeleton does not have");
    }
}
