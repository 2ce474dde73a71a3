/*
 * Holds the party's rows, the current map and the saved progress as static values. ChangeLevel
 * picks a map row and passes it to SetCurMap, which stores it before the map is laid out from it;
 * SaveReturnIndex later reads both.
 */
namespace GameFramwork;

public static partial class Player
{
    public static string Name = "名字";
    public static bool IsGameStart;
    public static int ReturnIndex;

    public static Character? PlayerData { get; private set; }
    public static Character? GirlData { get; private set; }
    public static Monster? PetData { get; private set; }
    public static MapInfo? CurMapInfo { get; private set; }

    static partial void ResetProfile()
    {
        Name = "名字";
        IsGameStart = false;
        ReturnIndex = 0;
        PlayerData = null;
        GirlData = null;
        PetData = null;
        CurMapInfo = null;
    }

    public static void SetPlayer(Character? row) => PlayerData = row;

    public static void SetGirl(Character? row) => GirlData = row;

    public static void SetPet(Monster? row) => PetData = row;

    public static void SetCurMap(MapInfo mapInfo)
    {
        CurMapInfo = mapInfo;
        Map.Instance.InitMap(mapInfo);
    }

    /// <summary>Lays out level <paramref name="level"/>: its own row while the table has one, else rows 31…49, 30 in turn.</summary>
    public static void ChangeLevel(int level)
    {
        if (level < 2) level = 1;
        var table = SampleHelper.GetSampleContext<MapInfo>();
        int n = table?.Count ?? 0;
        // With 30 rows, level 31 gives 1 % 20 + 30 = 31, level 49 gives 49, level 50 gives 30 and
        // level 51 starts again at 31.
        int sid = level <= n ? level : (level - n) % 20 + 30;
        var row = SampleHelper.Get<MapInfo>(sid);
        if (row is null) return;
        // A reused row must carry the level asked for, not its own number.
        row.Level = level;
        SetCurMap(row);
    }

    /// <summary>Remembers how many events of the current level are done, for a later return to it.</summary>
    public static void SaveReturnIndex()
    {
        if (CurMapInfo is null) return;
        // Done is total minus remaining: 12 events with 5 left give 7.
        ReturnIndex = CurMapInfo.EventSids.Length - Map.Instance.RemainEventCount;
    }

    public static string GetKey(string key) => UserID + "_" + key + ")";
}
