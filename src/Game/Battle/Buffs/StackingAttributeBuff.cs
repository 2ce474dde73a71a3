namespace GameFramwork;

/// <summary>
/// An attack or defence change that grows by layers: <c>Param1</c> per layer up to <c>Param2</c> layers. Each
/// application of the same kind with stacking rows raises the first buff's layer (and restarts its lifetime).
/// </summary>
public abstract class StackingAttributeBuff : BattleBuff
{
    public float m_PerLayer;
    public int m_MaxLayer;
    public int m_Layer;

    public override int Layer => m_Layer;

    public override void Init()
    {
        base.Init();
        m_PerLayer = Buff.ParamFloat(buffData.Param1);
        m_MaxLayer = Math.Max(1, Buff.ParamInt(buffData.Param2));
        m_Layer = 0;
        AddLayer();
    }

    public override void AddLayer()
    {
        base.AddLayer();
        int layer = Math.Clamp(m_Layer + 1, 1, m_MaxLayer);
        if (layer == m_Layer) return;
        m_Layer = layer;
        Apply(m_PerLayer);
    }

    public override void Destroy()
    {
        base.Destroy();
        Apply(-m_PerLayer * m_Layer);
    }

    protected abstract void Apply(float value);
}
