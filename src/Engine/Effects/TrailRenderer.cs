using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A trail behind a moving object: after every frame's updates (late phase) it records its object's world
/// position when it has moved at least <see cref="MinVertexDistance"/> since the last point, and drops points older
/// than <see cref="Time"/> seconds of scaled time. Drawing joins <see cref="Points"/> into a ribbon.
/// <see cref="Clear"/> forgets the trail, so an object moved far in one step (a pooled object placed anew) does
/// not draw a streak from its old place. The store holds <see cref="MaxPoints"/> points, allocated once.
/// <para>Drawing: a ribbon through the points (and the object's current position), turned to face the camera,
/// <see cref="Width"/> times <see cref="WidthOverLength"/> wide and the material colour times
/// <see cref="ColorOverLength"/>; both run from 0 at the object (the newest end) to 1 at the oldest point.</para>
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time = 0.5f;

    public float MinVertexDistance = 0.1f;
    public float Width = 0.2f;
    public bool Emitting = true;
    public int MaxPoints = 64;

    /// <summary>Width and colour along the trail: 0 at the object, 1 at the tail; no keys leaves them as they are.</summary>
    public FloatCurve WidthOverLength = new();
    public ColorGradient ColorOverLength = new();
    public BlendMode Blend = BlendMode.Alpha;

    /// <summary>How the trail looks; owned by this renderer.</summary>
    public Material Material = new();

    private TrailPoint[] m_Points = Array.Empty<TrailPoint>();
    private int m_Start;
    private int m_Count;

    /// <summary>A recorded position and the scaled time it was recorded at.</summary>
    public readonly record struct TrailPoint(Vector3 Position, double Time);

    public int PointCount => m_Count;

    /// <summary>World units along the recorded points, oldest to newest.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < m_Count; i++)
                length += Vector3.Distance(m_Points[(m_Start + i - 1) % m_Points.Length].Position,
                    m_Points[(m_Start + i) % m_Points.Length].Position);
            return length;
        }
    }

    protected override void OnEnabled() => World.Rendering.Register(this);

    protected override void OnDisabled() => World.Rendering.Unregister(this);

    /// <summary>Point <paramref name="index"/> of the trail, oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Points[(m_Start + index) % m_Points.Length];
    }

    public void Clear()
    {
        m_Start = 0;
        m_Count = 0;
    }

    protected override void OnLateFrame()
    {
        double now = World.Clock.TimeAsDouble;
        double lifetime = float.IsFinite(Time) ? Math.Max(0f, Time) : 0f;
        while (m_Count > 0 && now - m_Points[m_Start].Time > lifetime)
        {
            m_Start = (m_Start + 1) % m_Points.Length;
            m_Count--;
        }
        if (!Emitting) return;
        int capacity = Math.Max(1, MaxPoints);
        if (m_Points.Length != capacity)
        {
            m_Points = new TrailPoint[capacity];
            Clear();
        }
        var position = Transform.Position;
        if (m_Count > 0)
        {
            var last = m_Points[(m_Start + m_Count - 1) % m_Points.Length];
            if (Vector3.DistanceSquared(last.Position, position) < MinVertexDistance * MinVertexDistance) return;
        }
        if (m_Count == m_Points.Length)
        {
            m_Start = (m_Start + 1) % m_Points.Length;
            m_Count--;
        }
        m_Points[(m_Start + m_Count) % m_Points.Length] = new TrailPoint(position, now);
        m_Count++;
    }
}
