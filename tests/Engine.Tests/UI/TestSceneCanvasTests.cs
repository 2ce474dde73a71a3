using TestTools;
using System.Numerics;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The launcher's first scene carries a canvas that lays out and answers the pointer without a window.</summary>
public sealed class TestSceneCanvasTests : UIFixture
{
    [Fact]
    public void TheTestScenesButtonSliderAndTextLayOutAndTheButtonTakesClicks()
    {
        var checker = Texture.Checker(8, 2, Color.White, Color.Black);
        var scene = SceneTemplate.Load(RepositoryFiles.PathOf("content", "scenes", "TestScene.json"), new TemplateReadOptions { AssetResolver = (_, _) => checker });
        World.LoadScene(scene);
        m_Host.RunFrame();

        var button = World.Find("UI/Start Button")!.GetComponent<Button>()!;
        var rect = button.GetComponent<UIRect>()!.GetScreenRect();
        Assert.Equal(new UIRectangle(new Vector2(40, 36), new Vector2(240, 76)), rect);
        Assert.Equal("开始", button.GetComponentInChildren<UIText>()!.Text);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tap(rect.Center.X, rect.Center.Y); // over the label, which lets the pointer through to the button
        Assert.Equal(1, clicks);

        var slider = World.Find("UI/Volume")!.GetComponent<Slider>()!;
        Assert.Equal((360 - 8) * 0.65f, slider.Fill!.GetScreenRect().Width, 2);
        var status = World.Find("UI/Status")!.GetComponent<UIText>()!;
        status.Canvas!.PrepareForDrawing();
        Assert.Equal(4, status.Mesh.Vertices.Count);
        Assert.NotEqual(status.Mesh.Vertices[0].Color, status.Mesh.Vertices[3].Color); // its gradient
    }
}
