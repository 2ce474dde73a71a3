using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.CameraInput;

/// <summary>A headless host (screen 1280×720, driven clock) with a canvas and a pointer the tests move frame by frame.</summary>
public abstract class PointerFixture : IDisposable
{
    protected readonly HeadlessHost m_Host = new();
    private Vector2 m_Pointer;
    private bool m_Held;

    protected PointerFixture()
    {
        m_Host.InputScript = input => input.SetPointer(m_Pointer, m_Held);
        Canvas = new SceneObject("Canvas", m_Host.World).AddComponent<Canvas>();
    }

    protected World World => m_Host.World;

    protected Canvas Canvas { get; }

    public void Dispose()
    {
        m_Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A child rect of fixed size with its lower-left corner at <paramref name="lowerLeft"/> of the parent's.</summary>
    protected static UIRect Rect(Transform parent, string name, Vector2 lowerLeft, Vector2 size)
    {
        var obj = new SceneObject(name, parent.World);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = lowerLeft;
        rect.Size = size;
        return rect;
    }

    /// <summary>Puts the pointer there, held or not, for the next frame, and runs it.</summary>
    protected void Pointer(float x, float y, bool held)
    {
        m_Pointer = new Vector2(x, y);
        m_Held = held;
        m_Host.RunFrame();
    }
}
