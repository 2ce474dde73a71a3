using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CullingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    // Camera at the origin looking along +Z; far clip 100; layer 3 culled beyond 20, layer 4 beyond 500 (past far).
    [Theory]
    [InlineData(0, 0f, 0f, 99f, false, true)]      // no cull distance: the far clip decides
    [InlineData(0, 0f, 0f, 101f, false, false)]
    [InlineData(3, 0f, 0f, 19.9f, false, true)]
    [InlineData(3, 0f, 0f, 20.1f, false, false)]
    [InlineData(3, 15f, 0f, 15f, false, true)]     // along the view axis: 15, though 21.2 away
    [InlineData(3, 15f, 0f, 15f, true, false)]     // measured straight: 21.2 > 20
    [InlineData(4, 0f, 0f, 150f, false, false)]    // a distance past the far clip does not extend it
    [InlineData(5, 0f, 0f, 1f, false, false)]      // layer 5 left out of the culling mask
    [InlineData(3, 0f, 0f, -30f, false, true)]     // behind: not a distance matter (the device clips it)
    public void LayersAreCulledByMaskAndDistance(int layer, float x, float y, float z, bool spherical, bool drawn)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FarClip = 100f;
        camera.LayerCullDistances[3] = 20f;
        camera.LayerCullDistances[4] = 500f;
        camera.CullSpherically = spherical;
        camera.CullingMask = ~(1 << 5);
        Assert.Equal(drawn, camera.ShouldDraw(layer, new Vector3(x, y, z)));
    }

    [Fact]
    public void ShortOrMissingDistanceArraysMeanTheFarClip()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FarClip = 50f;
        camera.LayerCullDistances = [10f];
        Assert.Equal(10f, camera.CullDistanceOf(0));
        Assert.Equal(50f, camera.CullDistanceOf(31));
        camera.LayerCullDistances = null!;
        Assert.Equal(50f, camera.CullDistanceOf(0));
    }
}
