using Engine.Core;

namespace Engine.Diagnostics;

/// <summary>
/// Timing and drawing figures of a world's frames, one per world (<see cref="Of"/>). The host records how long the
/// world's frame (update) and its drawing took after every frame; the render backend reports what it drew. The
/// frame-time overlay and the inspector read the latest figures; <see cref="Medians"/> summarises a run.
/// Times are milliseconds of real time. Recording allocates nothing: the history is a ring sized once.
/// </summary>
public sealed class FrameStats
{
    /// <summary>How many frames of history are kept for <see cref="Medians"/>.</summary>
    public const int HistoryLength = 1 << 14;

    private readonly float[] m_Frame = new float[HistoryLength];
    private readonly float[] m_Update = new float[HistoryLength];
    private readonly float[] m_Draw = new float[HistoryLength];
    private readonly float[] m_Submit = new float[HistoryLength];
    private readonly double[] m_Start = new double[HistoryLength];
    private int m_Recorded;
    private double m_LastStart = double.NaN;

    public static FrameStats Of(World world) => world.Services.GetOrAdd(static _ => new FrameStats());

    /// <summary>Real milliseconds from the start of the previous frame to the start of this one.</summary>
    public float FrameMs { get; private set; }

    /// <summary>Milliseconds of the world's frame: input, callbacks, routines, end of frame, GUI pass.</summary>
    public float UpdateMs { get; private set; }

    /// <summary>Milliseconds of the host's drawing, presenting included.</summary>
    public float DrawMs { get; private set; }

    /// <summary>
    /// Milliseconds of the frame's drawing submission: from the start of drawing until the scene (shadow map and
    /// cameras) has been handed to the graphics device, before the full-screen passes wait for it to be drawn.
    /// With a software device this includes the device's own vertex work, which runs on the calling thread.
    /// </summary>
    public float SubmitMs { get; private set; }

    /// <summary>Frames per second over the frame time (0 before two frames have started).</summary>
    public float Fps => FrameMs > 0f ? 1000f / FrameMs : 0f;

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Renderers, particle systems and trails that passed culling for at least one camera.</summary>
    public int VisibleObjects { get; private set; }

    /// <summary>Frames recorded since the world began.</summary>
    public int FramesRecorded => m_Recorded;

    // ---- what the backend reports, as it draws -------------------------------------------------------------

    /// <summary>Called by the backend when a picture begins: the drawing counters start from zero.</summary>
    public void BeginDrawing()
    {
        DrawCalls = 0;
        Triangles = 0;
        VisibleObjects = 0;
    }

    public void AddDrawCall(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }

    public void AddVisible(int count = 1) => VisibleObjects += count;

    public void SetSubmitMs(float milliseconds) => SubmitMs = milliseconds;

    // ---- what the host records, after each frame -----------------------------------------------------------

    /// <summary>Records one frame that started at <paramref name="startSeconds"/> of real time.</summary>
    public void RecordFrame(double startSeconds, float updateMs, float drawMs)
    {
        FrameMs = double.IsNaN(m_LastStart) ? updateMs + drawMs : (float)((startSeconds - m_LastStart) * 1000.0);
        m_LastStart = startSeconds;
        UpdateMs = updateMs;
        DrawMs = drawMs;
        int i = m_Recorded % HistoryLength;
        m_Frame[i] = FrameMs;
        m_Update[i] = updateMs;
        m_Draw[i] = drawMs;
        m_Submit[i] = SubmitMs;
        m_Start[i] = startSeconds;
        m_Recorded++;
    }

    /// <summary>Median figures of a run.</summary>
    public readonly record struct Summary(int Frames, float Fps, float FrameMs, float UpdateMs, float DrawMs, float SubmitMs)
    {
        /// <summary>The launcher's one line: frames, then the medians.</summary>
        public string ToLine() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames={Frames} fps={Fps:0.0} frame_ms={FrameMs:0.00} update_ms={UpdateMs:0.00} draw_ms={DrawMs:0.00}");
    }

    /// <summary>
    /// Medians over the recorded frames that started at least <paramref name="skipSeconds"/> after the first one
    /// (the first second holds loading and warm-up); all frames when none is that late. The frame time of the very
    /// first frame has no predecessor and is left out. With <paramref name="fromFrame"/> (a count of
    /// <see cref="FramesRecorded"/> taken earlier) the frames before it are left out too, and the seconds count
    /// from it. Allocates; call it once, at the end of a run.
    /// </summary>
    public Summary Medians(double skipSeconds = 1.0, int fromFrame = 0)
    {
        int first = Math.Max(m_Recorded - HistoryLength, Math.Clamp(fromFrame, 0, m_Recorded));
        int count = m_Recorded - first;
        if (count == 0) return new Summary(0, 0, 0, 0, 0, 0);
        double origin = m_Start[first % HistoryLength];
        var picked = new List<int>(count);
        for (int n = first; n < m_Recorded; n++)
            if (m_Start[n % HistoryLength] - origin >= skipSeconds) picked.Add(n % HistoryLength);
        if (picked.Count == 0)
            for (int n = count > 1 ? first + 1 : first; n < m_Recorded; n++) picked.Add(n % HistoryLength);
        float frame = Median(m_Frame, picked);
        return new Summary(m_Recorded - Math.Clamp(fromFrame, 0, m_Recorded), frame > 0 ? 1000f / frame : 0f, frame, Median(m_Update, picked),
            Median(m_Draw, picked), Median(m_Submit, picked));
    }

    private static float Median(float[] values, List<int> indices)
    {
        var sorted = new float[indices.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = values[indices[i]];
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5f;
    }
}
