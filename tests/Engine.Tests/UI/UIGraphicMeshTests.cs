/*
 * Checks the meshes that images and texts build for drawing: filled shapes, gradient and tint
 * colours, and the quad of a text. The tests set properties, call PrepareForDrawing on the canvas
 * and then read vertices and indices. Images come from MakeImage with a known rect, so expected
 * positions and areas can be worked out by hand, and Area turns a mesh into one number to compare
 * with the fill's share.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIGraphicMeshTests : UIFixture
{
    /// <summary>
    /// The image covers x 100 to 300 and y 100 to 200 on screen and hangs directly under its
    /// canvas, which is how the tests reach the canvas through the parent.
    /// </summary>
    private UIImage MakeImage()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform, "Image", new Vector2(100, 100), new Vector2(200, 100));
        return rect.SceneObject.AddComponent<UIImage>();
    }

    /// <summary>
    /// Adds up half the cross product of two sides of each triangle. The absolute value makes
    /// winding irrelevant, but overlapping triangles count twice, so a fill that covers a place
    /// twice fails too.
    /// </summary>
    private static float Area(UIMesh mesh)
    {
        float area = 0;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    /// <summary>
    /// Method, reverse, amount and the share of the rect expected. Without a fill method the amount
    /// is ignored, so 0.3 still covers the whole. Radial amounts are multiples of an eighth: the
    /// triangle from the centre to an edge's middle and the next corner has 100 × 50 / 2 = 2500 of
    /// the 20000 square pixels, exactly an eighth, though the rect is not square.
    /// </summary>
    public static TheoryData<UIFillMethod, bool, float, float> Fills => new()
    {
        { UIFillMethod.None, false, 0.3f, 1f },
        { UIFillMethod.Horizontal, false, 0.3f, 0.3f },
        { UIFillMethod.Vertical, true, 0.6f, 0.6f },
        { UIFillMethod.Radial, false, 0.125f, 0.125f },
        { UIFillMethod.Radial, false, 0.5f, 0.5f },
        { UIFillMethod.Radial, true, 0.875f, 0.875f },
        { UIFillMethod.Radial, false, 1f, 1f },
        { UIFillMethod.Horizontal, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void AFilledImageCoversItsShareOfTheRect(UIFillMethod method, bool reverse, float amount, float share)
    {
        var image = MakeImage();
        image.FillMethod = method;
        image.FillReverse = reverse;
        image.FillAmount = amount;
        image.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.PrepareForDrawing();
        // Sweeps are by angle, so their area is the share of the turn at every eighth (a corner or an edge's middle).
        Assert.Equal(200 * 100 * share, Area(image.Mesh), 1);
        foreach (var v in image.Mesh.Vertices)
        {
            Assert.InRange(v.Position.X, 100f, 300f);
            Assert.InRange(v.Position.Y, 100f, 200f);
            // Texture coordinates follow the place in the rect, so a partly filled sprite is cut, not squeezed.
            Assert.Equal((v.Position.X - 100) / 200, v.Uv.X, 3);
            Assert.Equal((v.Position.Y - 100) / 100, v.Uv.Y, 3);
        }
    }

    [Fact]
    public void AHorizontalFillFromTheEndKeepsTheRightPart()
    {
        var image = MakeImage();
        image.FillMethod = UIFillMethod.Horizontal;
        image.FillReverse = true;
        image.FillAmount = 0.25f;
        MakeCanvas("Other"); // a second canvas changes nothing for the first
        UISystem.Of(World).LayoutAll();
        image.Canvas!.PrepareForDrawing();
        // A quarter of 200 pixels is 50, kept at the right edge: 300 - 50 = 250.
        Assert.Equal(250f, image.Mesh.Vertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void AGradientColoursFromBottomToTopKeepingAlphaAndTintsMultiply()
    {
        var image = MakeImage();
        image.Color = new Color(1, 1, 1, 0.5f);
        var gradient = image.SceneObject.AddComponent<UIGradient>();
        gradient.TopColor = Color.FromBytes(255, 68, 68);
        gradient.BottomColor = Color.FromBytes(255, 153, 153);
        image.FillMethod = UIFillMethod.Vertical;
        image.FillAmount = 0.5f; // the gradient runs over what the mesh covers, so the half bar has both colours
        var canvas = image.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        canvas.PrepareForDrawing();
        foreach (var v in image.Mesh.Vertices)
        {
            // The half bar spans y 100 to 150, so 120 separates its lower vertices from its upper
            // ones.
            var expected = v.Position.Y > 120 ? gradient.TopColor : gradient.BottomColor;
            // The alpha comes from the image's colour, not from the gradient. Comparing bytes
            // keeps float rounding out of it.
            Assert.Equal(expected.WithAlpha(0.5f).ToBytes(), v.Color.ToBytes());
        }

        gradient.Enabled = false;
        image.StateTint = new Color(0.5f, 0.5f, 0.5f);
        canvas.PrepareForDrawing();
        // With the gradient off, the image's own colour returns, multiplied by the tint: 1 × 0.5
        // for the colour channels, while the alpha stays 0.5.
        Assert.All(image.Mesh.Vertices, v => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), v.Color));
    }

    [Fact]
    public void ATextsMeshIsAQuadOverItsRectAndItsSizeFollowsTheScale()
    {
        var canvas = MakeCanvas();
        canvas.ScaleFactor = 2f;
        var rect = MakeRect(canvas.Transform, "Text", new Vector2(10, 10), new Vector2(100, 30));
        var text = rect.SceneObject.AddComponent<UIText>();
        text.Text = "开始";
        text.FontSize = 20;
        rect.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        canvas.PrepareForDrawing();
        Assert.Equal(4, text.Mesh.Vertices.Count);
        // The font size takes both scales: 20 × 1.5 × 2 = 60.
        Assert.Equal(60f, text.ScreenFontSize, 3);
        var (min, max) = text.Mesh.Bounds();
        Assert.Equal(new Vector2(20, 20), min);
        // The pivot is the lower-left corner, so the corner moves with the canvas scale alone, 10
        // × 2 = 20, and the size grows from there: 20 + 100 × 3 and 20 + 30 × 3.
        Assert.Equal(new Vector2(320, 110), max);

        text.Text = "";
        canvas.PrepareForDrawing();
        // An empty text gives no quad at all, not one without area.
        Assert.Empty(text.Mesh.Vertices);
    }
}
