/*
 * Packs a map type and footprint into one int at construction, so that equality, hashing and text
 * all rest on that int alone.
 */
namespace GameFramwork;

/// <summary>Key of the ornaments of one map type and footprint: MapType·1000 + Size.x·100 + Size.y.</summary>
public readonly struct NormalPrefabKey : IEquatable<NormalPrefabKey>
{
    public readonly int MapType;
    public readonly Vector2Int Size;
    public readonly int Key;

    public NormalPrefabKey(int mapType, Vector2Int size)
    {
        MapType = mapType;
        Size = size;
        Key = GetKey(mapType, size);
    }

    /// <summary>
    /// Map type 1 with size 2×3 gives 1203; keys stay distinct while Size.x is 0 to 9 and Size.y 0
    /// to 99.
    /// </summary>
    public static int GetKey(int mapType, Vector2Int size) => mapType * 1000 + size.x * 100 + size.y;

    public bool Equals(NormalPrefabKey other) => Key == other.Key;

    public override bool Equals(object? obj) => obj is NormalPrefabKey other && Equals(other);

    public override int GetHashCode() => Key;

    public override string ToString() => Key.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
