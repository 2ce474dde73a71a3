using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless host (screen 1280×720) with helpers to build canvases and drive the pointer. The pointer state is put
/// into the world's input at the end of the input phase, as a host would read it from the device.
/// </summary>
public class UIFixture : IDisposable
{
    protected readonly HeadlessHost m_Host = new();
    private Vector2 m_Pointer;
    private bool m_Held;

    protected UIFixture()
    {
        m_Host.InputScript = input =>
        {
            input.SetPointer(m_Pointer, m_Held);
            ScriptInput(input);
        };
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>More input for the frame, set where a device's would be read.</summary>
    protected virtual void ScriptInput(Engine.Input.InputState input) { }

    protected World World => m_Host.World;

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child with a rect of fixed size whose lower-left corner is at <paramref name="lowerLeft"/> of its parent's lower-left corner.</summary>
    protected static UIRect MakeRect(Transform parent, string name, Vector2 lowerLeft, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = lowerLeft;
        rect.Size = size;
        return rect;
    }

    protected static (Button Button, UIImage Image) MakeButton(Transform parent, string name, Vector2 lowerLeft, Vector2 size)
    {
        var rect = MakeRect(parent, name, lowerLeft, size);
        var image = rect.SceneObject.AddComponent<UIImage>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.FadeDuration = 0f;
        return (button, image);
    }

    /// <summary>Puts the pointer there (held or not) for the next frame, and runs it.</summary>
    protected void Pointer(float x, float y, bool held)
    {
        m_Pointer = new Vector2(x, y);
        m_Held = held;
        m_Host.RunFrame();
    }

    /// <summary>Press and release at one point, a frame each.</summary>
    protected void Tap(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }
}
