/*
 * Holds one level row as it was read; Init then turns the comma lists into int arrays and the
 * numeric Type into a MapTypeEnum.
 */
namespace GameFramwork;

/// <summary>One level: its map type and the map events and player events it queues.</summary>
public class MapInfo : JsonBase
{
    public string Events = "";
    public string PlayerEvents = "";
    public int Type;
    public string Awards = "";
    public float SpeedPer;
    public string MonsterIcon = "";
    public string MapBG = "";
    public int AwardLevel = 1;
    public int Level;
    public string BGM = "";
    public int UnLockCampsiteSid;
    public float TradeShow;

    public int[] EventSids = Array.Empty<int>();
    public int[] PlayerEventSids = Array.Empty<int>();
    public MapTypeEnum MapType;

    public override void Init()
    {
        EventSids = ToolKit.SplitStringToIntArray(Events, ',') ?? Array.Empty<int>();
        PlayerEventSids = ToolKit.SplitStringToIntArray(PlayerEvents, ',') ?? Array.Empty<int>();
        MapType = (MapTypeEnum)Type;
        // A row that leaves Level at 0 is numbered by its Sid: Sid 7 gives Level 7, while a set
        // Level stays.
        if (Level == 0) Level = Sid;
    }
}
