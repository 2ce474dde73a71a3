namespace GameFramwork;

/// <summary>
/// Addresses of the effect templates the game plays through <see cref="BGMManager.PlaySound"/>, each named by
/// what it is for. The template at each address carries a sound source and an <see cref="AudioAdapter"/>.
/// </summary>
public static class Sound
{
    public const string 弓箭攻击 = "arrow_01";
    public const string 弓箭技能 = "arrow_02";
    public const string 石刀攻击 = "chop_01";
    public const string 石刀技能 = "chop_02";
    public const string 普通按钮 = "click_01";
    public const string 取消按钮 = "click_02";
    public const string 确认按钮 = "click_03";
    public const string 出现道具 = "collect_01";
    public const string 获得道具 = "collect";
    public const string 获得石币 = "gather_01";
    public const string 锤攻击 = "hammer_01";
    public const string 锤技能 = "hammer_02";
    public const string 伐木 = "lumbering_01";
    public const string 采矿 = "mining_01";
    public const string 钓鱼挥杆 = "fish_01";
    public const string 钓鱼上钩 = "fish_02";
    public const string 钓鱼拉扯 = "fish_04";
    public const string 钓鱼出水 = "fish_03";
}
