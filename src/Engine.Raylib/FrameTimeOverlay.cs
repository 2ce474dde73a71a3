using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The frame-time panel in the upper left corner: FPS, frame time split into update and draw (and the draw's
/// submission), draw calls, triangles, visible objects, the quality level and the scene's resolution. The text is
/// rebuilt four times a second, so the panel costs no allocation in most frames.
/// </summary>
internal sealed class FrameTimeOverlay
{
    private const double RefreshSeconds = 0.25;
    private readonly string[] m_Lines = new string[5];
    private long m_LastRefresh;

    public bool Visible { get; set; }

    public void Draw(RaylibRenderBackend backend, FrameStats stats, WorldRendering rendering)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m_Lines[0] is null || (now - m_LastRefresh) > RefreshSeconds * System.Diagnostics.Stopwatch.Frequency)
        {
            m_LastRefresh = now;
            var c = CultureInfo.InvariantCulture;
            var q = rendering.Quality;
            m_Lines[0] = string.Format(c, "FPS {0:0}   frame {1:0.0} ms", stats.Fps, stats.FrameMs);
            m_Lines[1] = string.Format(c, "update {0:0.00} ms   draw {1:0.00} ms (submit {2:0.00})", stats.UpdateMs, stats.DrawMs, stats.SubmitMs);
            m_Lines[2] = string.Format(c, "draw calls {0}   triangles {1:N0}", stats.DrawCalls, stats.Triangles);
            m_Lines[3] = string.Format(c, "visible objects {0}", stats.VisibleObjects);
            m_Lines[4] = string.Format(c, "quality {0} ({1})   scale {2:0.##}   shadows {3}", q.Level, q.LevelName,
                q.LevelSettings.RenderScale, q.LevelSettings.Shadows);
        }
        int height = rendering.Screen.Height;
        const int size = 18, step = 22;
        backend.DrawOverlayRect(4, height - 8 - step * m_Lines.Length - 6, 470, step * m_Lines.Length + 8,
            new Color(0f, 0f, 0f, 0.55f));
        for (int i = 0; i < m_Lines.Length; i++)
            backend.DrawOverlayText(m_Lines[i], new Vector2(12, height - 8 - i * step), size, new Color(1f, 1f, 0.7f),
                TextPivot.TopLeft, shadow: false);
    }
}
