using GameFramwork;

namespace GameScriptFixture;

/// <summary>A world-space element that only places itself differently.</summary>
public sealed class Marker : ILDuiAdapter
{
    private new void UpdatePosition() => Journal.Add("Marker.UpdatePosition");
}
