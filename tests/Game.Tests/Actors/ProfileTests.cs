/*
 * Checks how a level number selects its map row, and that the navigation box holds the centre of
 * each path tile. Both tests create their own map; the first also replaces the MapInfo table and
 * changes the player's static level.
 */
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Actors;

[Collection("GameStatics")]
public sealed class ProfileTests : HostedTest
{
    /// <summary>
    /// Up to 50 the level is its own row, with 0 raised to 1. Beyond that the expected row is 30 +
    /// (level - 50) % 20: 51 gives 31, 69 gives 49 and 70 wraps to 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(50, 50, 50)]
    [InlineData(51, 31, 51)]
    [InlineData(70, 30, 70)]
    [InlineData(69, 49, 69)]
    public void LevelsBeyondTheTableCycleThroughItsLastTwentyRows(int level, int sid, int shownLevel)
    {
        SampleFactory.SetTable(typeof(MapInfo), Enumerable.Range(1, 50)
            .Select(i => (IJson)new MapInfo { Sid = i, Type = 1, Events = "" }).ToList());
        var map = new SceneObject("Map", Host.World).AddComponent<GameFramwork.Map>();
        map.m_IsInit = true; // no layout: only the choice of row is looked at
        Player.ChangeLevel(level);
        Assert.Equal(sid, Player.CurMapInfo!.Sid);
        Assert.Equal(shownLevel, Player.CurMapInfo.Level);
    }

    [Fact]
    public void TheQuantisedNavigationBoxAndTheGridOfTwentySixRowsCoverEveryPathTile()
    {
        // Each axis is rounded down to a multiple of its step: 12 becomes 8 and 37 becomes 32.
        Assert.Equal(new System.Numerics.Vector3(8, 0, 32),
            CustomNavMeshBuilder.Quantize(new System.Numerics.Vector3(12, 0, 37), new System.Numerics.Vector3(8, 2, 8)));
        var map = new SceneObject("Map", Host.World).AddComponent<GameFramwork.Map>();
        var box = map.m_MeshBuilder!.QuantizedBounds();
        foreach (var p in GameFramwork.Map.PathGrids)
        {
            var centre = map.GridInfos[p.x, p.y].CenterPosition;
            Assert.InRange(centre.X, box.Min.X, box.Max.X);
            Assert.InRange(centre.Z, box.Min.Z, box.Max.Z);
        }
    }
}
