/*
 * Gives each mission kind an explicit number, with 11 and 16 unassigned, so names can be inserted
 * or reordered without shifting the numbers already in use.
 */
namespace GameFramwork;

/// <summary>Mission kinds reported to the script layer.</summary>
public enum TargetTypeItem
{
    OverLevel = 1,
    DayCount = 2,
    AccomplishEvents = 3,
    AccomplishEvents_Type = 4,
    AdWatch = 5,
    KillMonsterNumber_Type = 6,
    KillMonsterNumber = 7,
    PropsRelease = 8,
    SignInCount = 9,
    Level = 10,
    BuyGoods = 12,
    PetNumber = 13,
    PetLevel_Random = 14,
    GiftLevel = 15,
    MakeNumber = 17,
    MakePropNumber = 18,
    MakeFoodNumber = 19,
    MakeEquNumber = 20,
    MakeWeapNumber = 21,
}
