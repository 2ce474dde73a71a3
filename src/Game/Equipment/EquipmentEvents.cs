namespace GameFramwork;

/// <summary>
/// Consumable events the script assembly listens to. They belong with the map and battle events of
/// <see cref="EventManager"/>; kept here until that holder takes them.
/// </summary>
public static class EquipmentEvents
{
    public static readonly FEvent<Food> OnUseFood = new();
    public static readonly FEvent<Props> OnUseProps = new();

    internal static void Reset()
    {
        OnUseFood.RemoveAllHandlers();
        OnUseProps.RemoveAllHandlers();
    }
}
