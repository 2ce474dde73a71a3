using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>
/// A map-sized grid of 5 × 26 tiles of 25 units laid out as the map lays it: tile (c, r) centred at (25c, 0, 25r),
/// every tile's ground walkable (top at y = 0), the map's winding path of 35 tiles, ornaments filling the other
/// tiles and a tree on each path tile away from its centre; the build box is the map's, quantized. Built through
/// source tags, as the map does it.
/// </summary>
internal sealed class TileStrip
{
    public const int Columns = 5, Rows = 26;
    public const float Length = 25f;

    public static readonly (int Column, int Row)[] PathTiles =
    [
        (2, 0), (2, 1), (2, 2), (3, 2), (3, 3), (3, 4), (2, 4), (2, 5), (2, 6), (1, 6), (1, 7), (1, 8), (2, 8), (2, 9),
        (2, 10), (3, 10), (3, 11), (3, 12), (2, 12), (2, 13), (2, 14), (1, 14), (1, 15), (1, 16), (2, 16), (2, 17),
        (2, 18), (3, 18), (3, 19), (3, 20), (2, 20), (2, 21), (2, 22), (1, 22), (1, 23),
    ];

    public readonly NavigationMesh Data = new();
    public Bounds Box;

    public static Vector3 TileCenter((int Column, int Row) tile) => new(Length * tile.Column, 0f, Length * tile.Row);

    public static TileStrip Build(World world)
    {
        var strip = new TileStrip();
        for (int c = 0; c < Columns; c++)
        for (int r = 0; r < Rows; r++)
        {
            var center = TileCenter((c, r));
            Tag(world, NavigationSourceKind.Walkable, center - new Vector3(0, 0.5f, 0), new Vector3(Length, 1f, Length));
            if (!PathTiles.Contains((c, r)))
                Tag(world, NavigationSourceKind.Obstacle, center + new Vector3(0, 3f, 0), new Vector3(Length, 6f, Length));
            else
            {
                var tree = new Vector3((r * 7 % 11) - 5f, 2.5f, (r * 5 % 9) - 4f) * new Vector3(1.6f, 1f, 2f);
                if (new Vector2(tree.X, tree.Z).Length() < 3f) tree.X += 6f; // the tile centre stays free
                Tag(world, NavigationSourceKind.Obstacle, center + tree, new Vector3(1.5f, 5f, 1.5f));
            }
        }
        // The map's box: size (Length·columns, 10, Length·rows), centre ((columns−1)·Length/2, 0, (rows−1)·Length/2).
        strip.Box = NavigationMeshBuilder.QuantizedBounds(new Vector3((Columns - 1) * Length / 2f, 0, (Rows - 1) * Length / 2f),
            new Vector3(Columns * Length, 10f, Rows * Length));
        var sources = new List<NavigationBuildSource>();
        NavigationMeshBuilder.CollectSources(world, strip.Box, sources);
        NavigationSystem.Of(world).AddNavigationMesh(strip.Data);
        Assert.True(NavigationMeshBuilder.UpdateNavigationMesh(strip.Data, NavigationBuildSettings.Default, sources, strip.Box));
        return strip;
    }

    public static SceneObject Tag(World world, NavigationSourceKind kind, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(kind.ToString(), world);
        obj.Transform.Position = center;
        var tag = obj.AddComponent<NavigationSourceTag>();
        tag.Kind = kind;
        tag.Size = size;
        return obj;
    }
}
