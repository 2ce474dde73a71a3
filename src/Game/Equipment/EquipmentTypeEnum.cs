/*
 * Selects the slot in RoleClothing.SetEquipByType, where None and Weapon change nothing.
 */
namespace GameFramwork;

/// <summary>Equipment slot.</summary>
public enum EquipmentTypeEnum
{
    None = -1,
    Headwear = 0,
    UpperBody = 1,
    LowerBody = 2,
    Necklace = 3,
    Bracelet = 4,
    Weapon = 6,
}
