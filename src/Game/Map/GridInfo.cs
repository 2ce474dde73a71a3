using System.Numerics;

namespace GameFramwork;

/// <summary>One cell of the map's grid, made once and reused for every level.</summary>
public class GridInfo
{
    public Vector2Int Position;
    public Vector3 CenterPosition;
    public bool IsBlank = true;
    public MapEvent? PlayerMapEvent;
    public GridTriggerInfo TriggerInfo = new();
    public Returnable? m_Returnable;
    public int EventIndex;

    public GridInfo(int column, int row, Vector3 center)
    {
        Position = new Vector2Int(column, row);
        CenterPosition = center;
    }

    /// <summary>Edge length of a tile, shared with the map.</summary>
    public static float Length => Map.TileLength;

    public MapEvent? MapEvent => TriggerInfo.MapEvent;

    public void SetModel(Returnable? obj) => m_Returnable = obj;

    public void Reset()
    {
        TriggerInfo.Reset();
        IsBlank = true;
        PlayerMapEvent = null;
        if (m_Returnable != null) m_Returnable.ReturnThis();
        m_Returnable = null;
    }

    public void TriggerEvent(int index) => TriggerInfo.TriggerEvent(index);

    public int GetTriggerIndex(Vector3 position, bool isPlayer) => TriggerInfo.GetTriggerIndex(position, isPlayer);

    public void SetTriggerIndex(int index) => TriggerInfo.SetTriggerIndex(index);

    public void OnEventEnd(int index, bool isGirl) => TriggerInfo.OnEventEnd(index, isGirl);

    public Vector3 GetEventPos(int triggerIndex)
    {
        var pos = TriggerInfo.GetEventPos(triggerIndex);
        return pos == Vector3.Zero ? CenterPosition : pos;
    }

    public bool InGrid(Vector3 position) => Within(position, Length / 2f);

    public bool InGridAround(Vector3 position) => Within(position, Length);

    private bool Within(Vector3 position, float half) =>
        MathF.Abs(position.X - CenterPosition.X) <= half && MathF.Abs(position.Z - CenterPosition.Z) <= half;

    public void ShowPlayerEventButton(bool show)
    {
        if (m_Returnable is EventTriggerInfo info) info.ShowButton(show);
    }
}
