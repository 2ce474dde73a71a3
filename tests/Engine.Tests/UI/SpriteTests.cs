/*
 * Checks how sprites cut from a texture are measured, drawn, clipped and loaded. The geometry
 * tests cut a shared 200×100 texture and compare rects, bounds and texture coordinates. The
 * drawing tests put an image on a canvas, call PrepareForDrawing and then read the mesh, so a
 * changed property has to be followed by another such call before the mesh is read again. The
 * loading test runs a host of its own on sample content and counts callbacks while frames run.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SpriteTests : UIFixture
{
    /// <summary>
    /// The uneven size matters: horizontal pixels divide by 200 and vertical ones by 100, so
    /// swapped axes show up in the texture coordinates. The name is the prefix of the frame names a
    /// grid makes.
    /// </summary>
    private static readonly Texture s_Sheet = new(200, 100) { Name = "Sheet" };

    [Fact]
    public void APivotPlacesTheSpriteAroundItsOriginAndTheRectGivesItsTextureCoordinates()
    {
        var sprite = Sprite.Create(s_Sheet, new UIRectangle(new Vector2(50, 20), new Vector2(100, 50)), new Vector2(0.25f, 1f), 50f)!;
        // 100×50 pixels at 50 pixels a unit make 2×1 units. The pivot lies a quarter along and at
        // the top, so the lower-left corner is at -(0.25 × 2, 1 × 1) = (-0.5, -1).
        Assert.Equal(new UIRectangle(new Vector2(-0.5f, -1f), new Vector2(2f, 1f)), sprite.Bounds);
        // Pixels over the texture's size: 50 / 200 and 20 / 100 for the corner, 100 / 200 and 50 /
        // 100 for the size.
        Assert.Equal(new UIRectangle(new Vector2(0.25f, 0.2f), new Vector2(0.5f, 0.5f)), sprite.UvRect);

        // A rect reaching past the texture is cut to it; one outside it gives no sprite.
        var cut = Sprite.Create(s_Sheet, new UIRectangle(new Vector2(150, 50), new Vector2(100, 100)), Vector2.Zero)!;
        // The rect would end at (250, 150); cut at (200, 100) it keeps 50 pixels each way.
        Assert.Equal(new UIRectangle(new Vector2(150, 50), new Vector2(50, 50)), cut.Rect);
        Assert.Null(Sprite.Create(s_Sheet, new UIRectangle(new Vector2(300, 0), new Vector2(10, 10)), Vector2.Zero));
    }

    [Fact]
    public void AGridSheetReadsItsFramesFromTheTopLeftRowByRow()
    {
        // Cells are 200 / 4 by 100 / 2 pixels, 50×50. The grid has room for eight, and the count
        // drops the last two of the lower row.
        var sheet = SpriteSheet.FromGrid(s_Sheet, 4, 2, count: 6);
        Assert.Equal(6, sheet.Count);
        Assert.Equal(new Vector2(0, 50), sheet[0].Rect.Min);     // top row first (origin lower left)
        Assert.Equal(new Vector2(150, 50), sheet[3].Rect.Min);
        // Index 4 wraps to the first column of the second row, which lies at y = 0 because y grows
        // upwards.
        Assert.Equal(new Vector2(0, 0), sheet[4].Rect.Min);
        Assert.Same(sheet[5], sheet.Find("Sheet_5"));
    }

    [Fact]
    public void ASlicedImageKeepsItsBorderAndStretchesTheMiddle()
    {
        // The border's y is the bottom inset (5) and its w the top one (15); they differ so that a
        // flipped sprite would fail the check on ys.
        var sprite = Sprite.Create(s_Sheet, new UIRectangle(Vector2.Zero, new Vector2(40, 40)), new Vector2(0.5f, 0.5f),
            100f, border: new Vector4(10, 5, 10, 15))!;
        var canvas = MakeCanvas();
        var image = MakeRect(canvas.Transform, "Panel", new Vector2(100, 100), new Vector2(200, 100)).SceneObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Type = UIImageType.Sliced;
        canvas.PrepareForDrawing();

        var xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = image.Mesh.Vertices.Select(v => v.Position.Y).Distinct().Order().ToArray();
        // Border pixels keep their size on screen: 100 + 10 and 300 - 10, while the middle takes
        // the other 180 pixels.
        Assert.Equal([100f, 110f, 290f, 300f], xs);
        Assert.Equal([100f, 105f, 185f, 200f], ys);
        // Nine patches of two triangles, six indices a patch.
        Assert.Equal(9 * 6, image.Mesh.Indices.Count);
        var us = image.Mesh.Vertices.Select(v => v.Uv.X).Distinct().Order().ToArray();
        // The inner cuts are at 10 and 40 - 10 pixels of the sprite, divided by the whole sheet's
        // 200, not the sprite's 40.
        Assert.Equal([0f, 10f / 200, 30f / 200, 40f / 200], us);

        // Smaller than its borders: they shrink in proportion and the middle goes.
        image.Rect.Size = new Vector2(10, 100);
        canvas.PrepareForDrawing();
        xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The side borders need 20 pixels and have 10, so both halve to 5 and meet at 105. The
        // middle has no width left, which leaves three distinct columns instead of four.
        Assert.Equal([100f, 105f, 110f], xs);
    }

    [Fact]
    public void ASimpleImageDrawsOnlyItsSpritesPartEvenWhenFilled()
    {
        var sprite = Sprite.Create(s_Sheet, new UIRectangle(new Vector2(100, 0), new Vector2(100, 100)), Vector2.Zero)!;
        var canvas = MakeCanvas();
        var image = MakeRect(canvas.Transform, "Bar", Vector2.Zero, new Vector2(100, 20)).SceneObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.FillMethod = UIFillMethod.Horizontal;
        image.FillAmount = 0.5f;
        canvas.PrepareForDrawing();
        // The sprite is the right half of the sheet, u from 0.5 to 1. Half filled, it stops at 0.5
        // + 0.5 × 0.5 = 0.75.
        Assert.Equal(0.5f, image.Mesh.Vertices.Min(v => v.Uv.X));
        Assert.Equal(0.75f, image.Mesh.Vertices.Max(v => v.Uv.X));
        Assert.Same(s_Sheet, image.MainTexture);
    }

    [Fact]
    public void AMaskClipsWhatIsBelowItForTheEyeAndThePointer()
    {
        var canvas = MakeCanvas();
        var viewport = MakeRect(canvas.Transform, "Viewport", new Vector2(100, 100), new Vector2(200, 200));
        viewport.SceneObject.AddComponent<UIMask>();
        // On screen this button spans x 250 to 350, and the viewport ends at 300, so the mask cuts
        // it in half.
        var (inside, _) = MakeButton(viewport.Transform, "Half", new Vector2(150, 50), new Vector2(100, 100));
        var (outside, outsideImage) = MakeButton(viewport.Transform, "Out", new Vector2(300, 0), new Vector2(50, 50));
        int clicks = 0;
        inside.OnClick.AddListener(() => clicks++);
        // The unequal step tells the buttons apart: a total of 1 means one click on the first and
        // none on the second.
        outside.OnClick.AddListener(() => clicks += 100);

        Tap(280, 200);                              // the half inside the viewport
        Tap(320, 200);                              // the half the mask cuts away
        Tap(420, 120);                              // wholly outside
        Assert.Equal(1, clicks);
        canvas.PrepareForDrawing();
        // A graphic wholly outside the mask gets no geometry, whereas a partly covered one carries
        // the mask's screen rect as its clip.
        Assert.Empty(outsideImage.Mesh.Vertices);
        Assert.Equal(new UIRectangle(new Vector2(100, 100), new Vector2(200, 200)), inside.TargetGraphic!.ClipRect);
    }

    [Fact]
    public void ASpriteLoadsByNameFromTheContentAndAMissingOneGivesNull()
    {
        using var content = Engine.Tests.Content.SampleContent.Make();
        using var host = content.Host();
        Sprite? loaded = null, missing = null;
        int answers = 0;
        Sprite.Load(host.World, "Checker", s => { loaded = s; answers++; });
        Sprite.Load(host.World, "NoSuchSprite", s => { missing = s; answers++; });
        SpriteSheet? sheet = null;
        SpriteSheet.Load(host.World, "Checker", 2, 2, s => { sheet = s; answers++; });
        // The answers come through callbacks, so frames are run until three have arrived. The time
        // limit turns a lost callback into a failed count instead of an endless loop.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (answers < 3 && clock.Elapsed < TimeSpan.FromSeconds(10)) host.RunFrame();
        Assert.Equal(3, answers);
        Assert.Equal(4, sheet!.Frames().Length);
        Assert.NotNull(loaded);
        // No pivot is passed to Load, and the sprite comes back with a centred one.
        Assert.Equal(("Checker", new Vector2(2, 2), new Vector2(0.5f, 0.5f)), (loaded!.Name, loaded.Rect.Size, loaded.Pivot));
        // The variable starts as null, so it is the count of three above that proves the callback
        // ran for the missing name.
        Assert.Null(missing);
    }
}

