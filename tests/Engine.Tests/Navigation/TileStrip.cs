using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>
/// A map-sized strip of 5 × 26 tiles of 25 units: every tile's ground is walkable (top at y = 0), a winding path
/// runs from row 0 to row 25, side tiles are filled by ornaments, and trees stand on the path tiles near their
/// edges. Built through source tags, as the map does it.
/// </summary>
internal sealed class TileStrip
{
    public const int Columns = 5, Rows = 26;
    public const float Length = 25f;

    public readonly List<(int Column, int Row)> PathTiles = new();
    public readonly NavMeshData Data = new();
    public Bounds Box;

    public static Vector3 TileCenter((int Column, int Row) tile) =>
        new(Length * tile.Column + Length / 2f, 0f, Length * tile.Row + Length / 2f);

    public static TileStrip Build(World world)
    {
        var strip = new TileStrip();
        int column = 2;
        for (int row = 0; row < Rows; row++)
        {
            strip.PathTiles.Add((column, row));
            if (row % 5 == 4)
            {
                column += row % 10 == 4 ? 1 : -1;
                strip.PathTiles.Add((column, row));
            }
        }
        for (int c = 0; c < Columns; c++)
        for (int r = 0; r < Rows; r++)
        {
            var center = TileCenter((c, r));
            Tag(world, NavMeshSourceKind.Walkable, center - new Vector3(0, 0.5f, 0), new Vector3(Length, 1f, Length));
            if (!strip.PathTiles.Contains((c, r)))
                Tag(world, NavMeshSourceKind.Obstacle, center + new Vector3(0, 3f, 0), new Vector3(Length, 6f, Length));
            else
            {
                var tree = new Vector3((r * 7 % 11) - 5f, 2.5f, (r * 5 % 9) - 4f) * new Vector3(1.6f, 1f, 2f);
                if (new Vector2(tree.X, tree.Z).Length() < 3f) tree.X += 6f; // the tile centre stays free
                Tag(world, NavMeshSourceKind.Obstacle, center + tree, new Vector3(1.5f, 5f, 1.5f));
            }
        }
        strip.Box = NavMeshBuilder.QuantizedBounds(new Vector3(Columns * Length / 2f, 0, Rows * Length / 2f),
            new Vector3(Columns * Length, 20f, Rows * Length));
        var sources = new List<NavMeshBuildSource>();
        NavMeshBuilder.CollectSources(world, strip.Box, sources);
        NavigationSystem.Of(world).AddNavMeshData(strip.Data);
        Assert.True(NavMeshBuilder.UpdateNavMeshData(strip.Data, NavMeshBuildSettings.Default, sources, strip.Box));
        return strip;
    }

    public static SceneObject Tag(World world, NavMeshSourceKind kind, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(kind.ToString(), world);
        obj.Transform.Position = center;
        var tag = obj.AddComponent<NavMeshSourceTag>();
        tag.Kind = kind;
        tag.Size = size;
        return obj;
    }
}
