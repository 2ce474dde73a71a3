/*
 * Numbers None to Bracelet as EquipmentTypeEnum does, but has weapon kinds 7 to 12 instead of
 * Weapon = 6.
 */
namespace GameFramwork;

/// <summary>Crafting sub-type of an equipment.</summary>
public enum MakeEquipSubType
{
    None = -1,
    Headwear = 0,
    UpperBody = 1,
    LowerBody = 2,
    Necklace = 3,
    Bracelet = 4,
    Sword = 7,
    Hammer = 8,
    Spear = 9,
    Bow = 10,
    Wand = 11,
    Javelin = 12,
}
