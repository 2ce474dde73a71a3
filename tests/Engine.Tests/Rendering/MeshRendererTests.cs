/*
 * Covers how mesh renderers enter and leave the world's Renderers list, and what a copied one
 * shares with its source. The objects are created without naming a world and still land in the
 * host's, so the host must exist first; the field initialiser sees to that for each test.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Rendering;

public sealed class MeshRendererTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void OnlyEnabledRenderersAreListedForDrawing()
    {
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        var rendering = m_Host.World.Rendering;
        Assert.Equal(new[] { a, b }, rendering.Renderers);

        a.Enabled = false;
        Assert.Equal(new[] { b }, rendering.Renderers);
        a.Enabled = true;
        Assert.Equal(new[] { a, b }, rendering.Renderers);   // back in creation order

        b.SceneObject.Destroy();
        // The list is read only after a frame, so removal of a destroyed object may wait until
        // then.
        m_Host.RunFrame();
        Assert.Equal(new[] { a }, rendering.Renderers);
    }

    [Fact]
    public void ACopiedObjectGetsItsOwnMaterialSharingTheTexture()
    {
        var texture = new Texture(2, 2);
        var original = new SceneObject("Crate").AddComponent<MeshRenderer>();
        original.Material = new Material(Color.Red, texture);
        original.Material.SetFloat("_Shine", 0.5f);

        // Instantiating from a component returns the matching component on the copied object.
        var copy = Instantiator.Instantiate(original)!;
        copy.Material.SetFloat("_Shine", 0.9f);
        copy.Material.Color = Color.Blue;

        Assert.NotSame(original.Material, copy.Material);
        Assert.Same(texture, copy.Material.Texture);
        Assert.Equal(0.5f, original.Material.GetFloat("_Shine"));
        Assert.Equal(Color.Red, original.Material.Color);
        // The copy is listed for drawing as well, without being enabled by hand.
        Assert.Equal(2, m_Host.World.Rendering.Renderers.Count);
    }
}
