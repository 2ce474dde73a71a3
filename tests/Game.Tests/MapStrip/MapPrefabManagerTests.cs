/*
 * Checks which prefab size MapPrefabManager answers for a free rectangle of the map. The tests
 * fill a fresh manager through Manager and ask it by NormalPrefabKey. The answer may be smaller
 * than the rectangle but not wider or taller, and it keeps the asked map type.
 */
using GameFramwork;

namespace Game.Tests.MapStrip;

public sealed class MapPrefabManagerTests
{
    private static MapPrefabManager Manager(params (int MapType, string Size)[] ornaments)
    {
        var manager = new MapPrefabManager();
        int sid = 1;
        foreach (var (mapType, size) in ornaments)
        {
            var row = new MapPrefabInfo { Sid = sid++, Path = "O" + size, MapEventType = 7, MapType = mapType, Size = size };
            row.Init();
            manager.Add(row);
        }
        return manager;
    }

    [Theory]
    [InlineData(2, 3, 2, 3)] // exact footprint
    [InlineData(3, 3, 2, 3)] // nearest that fits
    [InlineData(1, 5, 1, 2)] // 2×3 is too wide
    [InlineData(2, 2, 2, 1)] // 1×2 and 2×1 tie: the earlier in the table wins
    [InlineData(0, 1, 0, 0)] // nothing fits
    public void TheNearestKeyNeverExceedsTheFreeRectangle(int x, int y, int ex, int ey)
    {
        // The 1×5 row belongs to type 2, so a type 1 request for 1×5 must pass over it and settle
        // for 1×2.
        var manager = Manager((1, "1,1"), (1, "2,1"), (1, "1,2"), (1, "2,3"), (2, "1,5"));
        var key = manager.GetNearestKey(new NormalPrefabKey(1, new Vector2Int(x, y)));
        Assert.Equal(new Vector2Int(ex, ey), key.Size);
        Assert.Equal(1, key.MapType);
    }

    [Fact]
    public void KeysAreNumbersOfTypeAndSizeAndAnswersAreKept()
    {
        // Type 2, x 3 and y 1 give 2 * 1000 + 3 * 100 + 1 = 2301.
        Assert.Equal(2301, NormalPrefabKey.GetKey(2, new Vector2Int(3, 1)));
        Assert.Equal(new NormalPrefabKey(2, new Vector2Int(3, 1)), new NormalPrefabKey(2, new Vector2Int(3, 1)));
        var manager = Manager((1, "1,1"));
        manager.GetNearestKey(new NormalPrefabKey(1, new Vector2Int(4, 4)));
        Assert.True(manager.m_NormalNearestKeys.ContainsKey(new NormalPrefabKey(1, new Vector2Int(4, 4))));
        // The only row is of type 1, so type 2 has nothing to draw from.
        Assert.Null(manager.GetRandomPrefabInfo(1, 2));
    }
}
