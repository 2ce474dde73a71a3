namespace GameFramwork;

/// <summary>What a map event is. Battle kinds are single bits and <see cref="Battle"/> is their union.</summary>
public enum MapEventTypeEnum
{
    Normal = 0,
    NormalBattle = 1,
    Collect = 2,
    Fishing = 3,
    Felling = 4,
    Mining = 5,
    Peeling = 6,
    Ornament = 7,
    FlyBattle = 8,
    PlayerFishing = 11,
    PlayerMining = 12,
    PlayerFelling = 13,
    PlayerCollect = 14,
    TetrapodsBattle = 16,
    WaterBattle = 32,
    Battle = 57,
}
