namespace GameFramwork;

/// <summary>Object names of the tools the boy holds while working an event; empty for none.</summary>
public static class EventWeapon
{
    public const string Collect = "";
    public const string Fishing = "Weapon_Fish";
    public const string Felling = "Weapon_Axe01";
    public const string Peeling = "";
    public const string Mining = "Weapon_Axe02";
}
