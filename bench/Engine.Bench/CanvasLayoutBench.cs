using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// The layout pass of a headless frame over a game's screens: a HUD canvas of 8 panels with 12 rows each (a rect,
/// an image, a text and a button's graphic a row; one panel masked, one with a slider), a world-space canvas of 40
/// followers (image and text), and 6 further canvases of a few objects, two of them switched off. What
/// <see cref="UISystem.LayoutAll"/> costs every frame for the pointer pass, with the canvases' drawing order asked
/// for each time.
/// </summary>
[MemoryDiagnoser]
public class CanvasLayoutBench
{
    private HeadlessHost m_Host = null!;
    private UISystem m_UI = null!;
    private readonly List<Canvas> m_Order = new();

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var hud = Canvas("Hud", 10);
        hud.ReferenceHeight = 720;
        for (int p = 0; p < 8; p++)
        {
            var panel = Child(hud.Transform, "Panel" + p, new Vector2(300, 400));
            if (p == 0) panel.SceneObject.AddComponent<UIMask>();
            if (p == 1)
            {
                var slider = Child(panel, "Slider", new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
                var fill = Child(slider.Transform, "Fill", new Vector2(200, 20));
                slider.Fill = fill.SceneObject.GetComponent<UIRect>();
                fill.SceneObject.AddComponent<UIImage>();
            }
            for (int r = 0; r < 12; r++)
            {
                var row = Child(panel, "Row" + r, new Vector2(280, 28));
                row.SceneObject.AddComponent<UIImage>();
                Child(row, "Label", new Vector2(200, 24)).SceneObject.AddComponent<UIText>().Text = "行 " + r;
                var button = Child(row, "Button", new Vector2(60, 24));
                button.SceneObject.AddComponent<UIImage>();
                button.SceneObject.AddComponent<Button>();
            }
        }
        var world = Canvas("DuiCanvas", 0);
        for (int i = 0; i < 40; i++)
        {
            var element = Child(world.Transform, "HP" + i, new Vector2(80, 10));
            element.SceneObject.AddComponent<UIImage>();
            Child(element, "Name", new Vector2(80, 20)).SceneObject.AddComponent<UIText>().Text = "勇者";
        }
        for (int c = 0; c < 6; c++)
        {
            var other = Canvas("Screen" + c, 20 - c);
            for (int i = 0; i < 4; i++) Child(other.Transform, "Item" + i, new Vector2(100, 40)).SceneObject.AddComponent<UIImage>();
            if (c >= 4) other.SceneObject.SetActive(false);
        }
        m_Host.RunFrames(3);
        m_UI = UISystem.Of(m_Host.World);
    }

    private static Canvas Canvas(string name, int order)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    private static Transform Child(Transform parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<UIRect>().Size = size;
        return obj.Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void LayoutAll() => m_UI.LayoutAll();

    [Benchmark]
    public int DrawOrder()
    {
        m_UI.GetCanvasesInDrawOrder(m_Order);
        return m_Order.Count;
    }
}
