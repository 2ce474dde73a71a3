using System.Numerics;

namespace Engine.Navigation;

/// <summary>A computed path: its corners from the start to the end, and whether it reaches the destination.</summary>
public sealed class NavigationPath
{
    internal readonly List<Vector3> m_Corners = new();

    public PathStatus Status { get; internal set; } = PathStatus.Invalid;

    /// <summary>The start, every turn, and the end; empty for an invalid path.</summary>
    public IReadOnlyList<Vector3> Corners => m_Corners;

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < m_Corners.Count; i++) length += Vector3.Distance(m_Corners[i - 1], m_Corners[i]);
            return length;
        }
    }

    public void Clear()
    {
        m_Corners.Clear();
        Status = PathStatus.Invalid;
    }
}
