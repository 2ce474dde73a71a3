namespace GameFramwork;

public static class MapEventTypeExtensions
{
    /// <summary>A kind counts as a battle when it has no bit outside <see cref="MapEventTypeEnum.Battle"/>; <see cref="MapEventTypeEnum.Normal"/> passes too.</summary>
    public static bool IsBattle(this MapEventTypeEnum type) => ((int)type | (int)MapEventTypeEnum.Battle) == (int)MapEventTypeEnum.Battle;

    public static bool IsBattle(int type) => (type | (int)MapEventTypeEnum.Battle) == (int)MapEventTypeEnum.Battle;
}
