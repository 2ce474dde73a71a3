using Engine.Core;

namespace GameFramwork;

/// <summary>One trigger point of an event group: its transform is the point, its forward the facing; its stage objects show how far it has been worked.</summary>
public class EventItem : Component
{
    /// <summary>The look of each stage; when empty, the item's own object alone.</summary>
    public SceneObject[] m_GameObjects = Array.Empty<SceneObject>();

    public int m_StateIndex = -1;

    protected override void OnCreate()
    {
        if (m_GameObjects is null || m_GameObjects.Length == 0) m_GameObjects = new[] { SceneObject };
    }

    /// <summary>Shows exactly stage <paramref name="index"/>; an index past the last stage keeps the last one shown.</summary>
    public void Switch(int index)
    {
        if (index < 0 || index >= m_GameObjects.Length) return;
        m_StateIndex = index;
        // With a single stage the item's own object is the stage; it never hides itself.
        if (m_GameObjects.Length == 1) return;
        for (int i = 0; i < m_GameObjects.Length; i++)
        {
            var obj = m_GameObjects[i];
            if (!EngineObject.IsAlive(obj)) continue;
            bool show = i == index;
            if (obj.ActiveSelf != show) obj.SetActive(show);
        }
    }

    public void Reset() => Switch(0);

    public void ChangeState() => Switch(m_StateIndex + 1);
}
