/*
 * Covers the named properties of Material and what a clone shares with its source. A value is kept
 * under its name together with its type, so a getter of another type falls back to the default.
 * The names _BaseMap and _BaseColor are special: they reach the material's own base texture and
 * colour.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void NamedPropertiesKeepTheirTypes()
    {
        var texture = new Texture(2, 2);
        var m = new Material();
        m.SetFloat("_Shine", 0.4f);
        m.SetInt("Boolean_BFEB66B4", 1);
        m.SetColor("_EmissionColor", Color.Red);
        m.SetTexture("_DetailMap", texture);

        Assert.Equal(0.4f, m.GetFloat("_Shine"));
        Assert.Equal(1, m.GetInt("Boolean_BFEB66B4"));
        Assert.Equal(Color.Red, m.GetColor("_EmissionColor"));
        Assert.Same(texture, m.GetTexture("_DetailMap"));
        Assert.True(m.HasProperty("_DetailMap"));
        Assert.False(m.HasProperty("_Missing"));

        // A missing property, or one of another type, reads as the default.
        Assert.Equal(0, m.GetInt("_Shine"));
        Assert.Equal(7f, m.GetFloat("_Missing", 7f));
        Assert.Null(m.GetTexture("_Shine"));

        // Setting again replaces, even with another type.
        m.SetInt("_Shine", 3);
        Assert.Equal(3, m.GetInt("_Shine"));
        // The int must take the float's place, not sit beside it under the same name.
        Assert.Single(m.Properties, p => p.Name == "_Shine");
    }

    [Fact]
    public void BaseColourAndTextureAnswerToTheirCommonNames()
    {
        var texture = new Texture(1, 1);
        var m = new Material(Color.Blue);
        m.SetTexture("_BaseMap", texture);
        Assert.Same(texture, m.Texture);
        Assert.Same(texture, m.GetTexture("_BaseMap"));
        m.SetColor("_BaseColor", Color.Green);
        Assert.Equal(Color.Green, m.GetColor("_BaseColor"));
        Assert.True(m.HasProperty("_BaseColor"));
        // Still empty after two named sets, since neither base value is stored as a property.
        Assert.Empty(m.Properties);
    }

    [Fact]
    public void CloneHasItsOwnPropertiesButSharesTextures()
    {
        var texture = new Texture(1, 1);
        var m = new Material { Texture = texture };
        m.SetFloat("_A", 1);
        var copy = m.Clone();
        // The copy now holds 2 while the source must still read 1; the removal below likewise
        // touches only the copy.
        copy.SetFloat("_A", 2);
        Assert.Equal(1f, m.GetFloat("_A"));
        Assert.Same(texture, copy.Texture);
        Assert.True(copy.RemoveProperty("_A"));
        Assert.False(copy.HasProperty("_A"));
        Assert.True(m.HasProperty("_A"));
    }
}
