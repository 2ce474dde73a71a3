using GameFramwork;

namespace Game.Tests.Framework.Tables;

/// <summary>Row classes of the table tests; the loader is pointed at these as the system's own classes.</summary>
public static class TableRows
{
    public static readonly List<string> Calls = new();

    public static readonly Type[] All = [typeof(Hero), typeof(Weapon), typeof(NotARow)];

    public enum HeroKind
    {
        None,
        Melee,
        Ranged,
    }

    public class Hero : JsonBase
    {
        public string? Name;
        public int Atk;
        public float Speed = 1.5f;
        public bool Boss;
        public HeroKind Kind;
        public KwInt Life;
        public int WeaponSid;
        public List<int>? Tags;
        public string? 名字;
        public int 攻击力;

        // Set by the passes, not by the table.
        public int DoubleAtk;
        public Weapon? MyWeapon;
        public int CloneInits;

        public override void Init()
        {
            DoubleAtk = Atk * 2;
            Calls.Add("Hero.Init " + Sid);
        }

        public override void CloneInit()
        {
            CloneInits++;
            MyWeapon = WeaponSid == 0 ? null : SampleHelper.GetInstance<Weapon>(WeaponSid);
            Calls.Add("Hero.CloneInit " + Sid);
        }
    }

    public class Weapon : JsonBase
    {
        public string? Name;
        public int Power;
        public int InitPower;

        public override void Init()
        {
            InitPower = Power + 1;
            Calls.Add("Weapon.Init " + Sid);
        }

        public override void CloneInit() => Calls.Add("Weapon.CloneInit " + Sid);
    }

    /// <summary>A class that is no row: a text asset of its name is no table.</summary>
    public sealed class NotARow
    {
        public int Sid;
    }
}
