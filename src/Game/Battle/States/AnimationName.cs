namespace GameFramwork;

/// <summary>The clip names the battle states ask the fighters for.</summary>
public static class AnimationName
{
    public const string AttackReady = "AttackReady";
    public const string Run = "Run";
    public const string Walk = "Walk";
    public const string BeHit = "Hurt";
    public const string Parry = "Dodge";
    public const string HitFly = "HitFly";
    public const string HitBack = "KnockBack";
    public const string Die = "Die";
    public const string Giddy = "Giddy";
    public const string Play = "Idle";

    /// <summary>The girl's retreat from a target that came too close.</summary>
    public const string MoveBack = "MoveBack";
}
