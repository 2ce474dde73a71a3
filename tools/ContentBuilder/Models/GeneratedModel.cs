namespace ContentBuilder.Models;

/// <summary>
/// A model made from a description: its address, kind and object tree, the skeleton of a character or garment,
/// the clip sets a character plays, and the description file and place it came from (for errors).
/// </summary>
public sealed class GeneratedModel
{
    public required string Name { get; init; }

    public required ModelKind Kind { get; init; }

    public required ModelNode Root { get; init; }

    public required string Source { get; init; }

    public Skeleton? Skeleton { get; init; }

    /// <summary>The rig family ("Biped", "Quadruped", ...) of a character or garment.</summary>
    public string Rig { get; init; } = "";

    /// <summary>Clip sets a character plays from, in lookup order (a weapon set before the family's own).</summary>
    public IReadOnlyList<string> ClipSets { get; init; } = [];

    /// <summary>The controllers made for a character: each a name and the clip sets its states come from (earlier sets win).</summary>
    public IReadOnlyList<(string Name, IReadOnlyList<string> Sets)> Controllers { get; init; } = [];

    /// <summary>Whether it fights (and so needs a death clip).</summary>
    public bool Fighter { get; init; }

    /// <summary>For a garment or accessory: the character it is made for, its slot and level.</summary>
    public string Body { get; init; } = "";

    public string Slot { get; init; } = "";

    public int Level { get; init; }

    /// <summary>For an accessory: the bone it hangs on.</summary>
    public string AttachBone { get; init; } = "";

    /// <summary>For a tile: its map type, its kind of tile, and its footprint in tiles.</summary>
    public string MapType { get; init; } = "";

    public string TileKind { get; init; } = "";

    public (int X, int Y) Footprint { get; init; } = (1, 1);

    public int TriangleCount => Root.TriangleCount;
}
