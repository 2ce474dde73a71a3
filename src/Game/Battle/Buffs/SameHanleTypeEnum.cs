namespace GameFramwork;

/// <summary>How a second buff of a kind already held combines with the first.</summary>
public enum SameHanleTypeEnum
{
    /// <summary>The held ones go, the new one stays.</summary>
    Replace = 0,

    /// <summary>Both are held and both tick.</summary>
    DoNothing = 1,

    /// <summary>The first held one gains a layer and the new one is held beside it.</summary>
    SuperPosition = 2,
}
