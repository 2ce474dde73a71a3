namespace GameFramwork;

/// <summary>A pooled object that goes back to its pool by itself <see cref="ReturnTime"/> seconds (scaled time) after it was handed out.</summary>
public class AutoReturnable : Returnable
{
    /// <summary>Seconds in use before it returns; may be set in the template or per use.</summary>
    public float ReturnTime = 1f;

    protected internal float m_CurTime;

    /// <summary>Per frame while in use: counts towards <see cref="ReturnTime"/>, then returns.</summary>
    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_Return) return;
        m_CurTime += World.Clock.DeltaTime;
        if (m_CurTime < ReturnTime) return;
        m_Return = true;
        OnReturnThis();
    }

    /// <summary>In use again: the count starts over.</summary>
    public override void OnReset()
    {
        base.OnReset();
        m_CurTime = 0f;
    }
}
