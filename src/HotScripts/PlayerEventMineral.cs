using GameFramwork;

namespace HotScripts;

/// <summary>A mineral of the mining player events (table "PlayerEventMineral"): its model, the swings it takes and its award.</summary>
public sealed class PlayerEventMineral : JsonBase
{
    public string Model = "";
    public int Hits = 3;
    public int Award = 1;
}
