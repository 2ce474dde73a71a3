namespace GameFramwork;

/// <summary>A template the map may place: its object name, the event kind it serves (or ornament) and its footprint.</summary>
public class MapPrefabInfo : JsonBase
{
    public string Path = "";
    public int MapEventType;
    public int MapType;
    public string Size = "1,1";

    public Vector2Int IntSize = new(1, 1);

    public override void Init()
    {
        var parts = ToolKit.SplitStringToIntArray(Size, ',');
        IntSize = parts is { Length: >= 2 } ? new Vector2Int(parts[0], parts[1]) : new Vector2Int(1, 1);
    }

    public bool CheckSizeInRange(Vector2Int size) => size.x >= IntSize.x && size.y >= IntSize.y;
}
