using GameFramwork;

namespace GameScriptFixture;

/// <summary>A pooled world-space element that hears its pool's reset and return and keeps count across uses.</summary>
public sealed class Pooled : ILDuiAdapter
{
    private int m_Uses;

    private new void OnCreate()
    {
        Journal.Add("Pooled.OnCreate");
        base.OnCreate();
    }

    private new void OnReset()
    {
        m_Uses++;
        Journal.Add("Pooled.OnReset " + m_Uses);
        base.OnReset();
    }

    private new void OnReturnThis()
    {
        Journal.Add("Pooled.OnReturnThis");
        base.OnReturnThis();
    }
}
