using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.ScriptBridge;

[Collection("GameStatics")]
public sealed class ILDuiAdapterTests : ScriptBridgeTest
{
    public ILDuiAdapterTests() => InitScripts();

    private ILDuiAdapter Element(string scriptClass)
    {
        var obj = ObjectTemplate.Parse($$"""
            { "name": "E", "components": [ { "type": "GameFramwork.ILDuiAdapter",
              "fields": { "ILClassName": "GameScriptFixture.{{scriptClass}}" } } ] }
            """, "e.json").Instantiate()!;
        return (ILDuiAdapter)obj.GetComponent<ILDuiAdapter>()!.ILInstance!;
    }

    private int CanvasErrors => Messages(LogSeverity.Error).Count(m => m.StartsWith("世界空间UI找不到画布"));

    [Fact]
    public void ScriptOverridingOnlyUpdatePositionLeavesTheRestToTheElement()
    {
        var canvas = new SceneObject("UIRoot");
        new SceneObject("DuiCanvas").Transform.SetParent(canvas.Transform, false);
        var element = Element("Marker");

        // Creation ran the element's own: it anchors to itself.
        Assert.Same(element.Transform, element.AnchorTransfrom);
        element.UpdatePosition();
        Assert.Equal(new[] { "Marker.UpdatePosition" }, Journal);

        element.OnReset();
        Assert.True(element.IsVisiable);
        Assert.Equal("DuiCanvas", element.Transform.Parent!.Name);
        var anchor = new SceneObject("anchor").Transform;
        element.SetAnchorTransform(anchor);
        Assert.Same(anchor, element.AnchorTransfrom);
        element.IsVisiable = true;
        element.OnReturnThis();
        Assert.False(element.IsVisiable);
        Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
        Assert.Equal(new[] { "Marker.UpdatePosition" }, Journal);
    }

    [Fact]
    public void ScriptOverrideCallingItsBaseGetsTheElementsBehaviourOnce()
    {
        var element = Element("BaseCaller");

        element.SetParent();
        // Declared as its own method: forwarded, and its base call ran the element's (which misses the canvas).
        Assert.Equal(new[] { "BaseCaller.SetParent" }, Journal);
        Assert.Equal(1, CanvasErrors);

        // Written as an override: the engine's virtual call reaches it once, its base call the element's.
        element.SetAnchorTransform(new SceneObject("anchor").Transform);
        Assert.Equal(new[] { "BaseCaller.SetParent", "BaseCaller.OnSetAnchorTransform" }, Journal);
    }

    [Theory]
    [InlineData("""{ "type": "GameScriptFixture.Pooled" }""")]
    // The system class naming the script class: the copy hands over, and the pool must keep the script's component.
    [InlineData("""{ "type": "GameFramwork.ILDuiAdapter", "fields": { "ILClassName": "GameScriptFixture.Pooled" } }""")]
    public void PooledScriptElementHearsResetAndReturnAndSurvivesReuse(string component)
    {
        var pool = new ResPool("Pooled", ObjectTemplate.Parse(
            $$"""{ "name": "Pooled", "components": [ {{component}} ] }""", "p.json"));
        ResLoader.m_ResPool["Pooled"] = pool;

        var first = pool.Dequeue()!;
        // The frame's end takes down a component that handed over; what the pool gave out lives on.
        Host.RunFrames(1);
        Assert.True(Engine.Core.EngineObject.IsAlive(first));
        Assert.Equal("GameScriptFixture.Pooled", first.GetType().FullName);
        Assert.Equal("Pooled", first.ResName);
        Assert.Same(first, ((ILDuiAdapter)first).ILInstance);
        Assert.Same(first.Transform, ((DuiAdaper)first).AnchorTransfrom);
        Assert.True(((DuiAdaper)first).IsVisiable);
        first.ReturnThis();
        Assert.False(((DuiAdaper)first).IsVisiable);
        var second = pool.Dequeue()!;
        Host.RunFrames(1);

        Assert.Same(first, second);
        Assert.Equal(new[] { "Pooled.OnCreate", "Pooled.OnReset 1", "Pooled.OnReturnThis", "Pooled.OnReset 2" }, Journal);
    }
}
