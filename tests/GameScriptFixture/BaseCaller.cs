using GameFramwork;

namespace GameScriptFixture;

/// <summary>A world-space element whose overrides call their base, in both ways a script may write one.</summary>
public sealed class BaseCaller : ILDuiAdapter
{
    private new void SetParent()
    {
        Journal.Add("BaseCaller.SetParent");
        base.SetParent();
    }

    public override void OnSetAnchorTransform()
    {
        Journal.Add("BaseCaller.OnSetAnchorTransform");
        base.OnSetAnchorTransform();
    }
}
