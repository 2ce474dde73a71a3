using Engine.Core;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// Frame-by-frame animation of a UI image: each of <see cref="Frames"/> shows for <see cref="Speed"/> seconds of
/// game time, looping; <see cref="FrameEvent"/> fires each time <see cref="ActionFrame"/> comes round. Advances in the
/// per-frame phase.
/// </summary>
public class SpriteAnimator : Component
{
    public bool PlayAwake = true;
    public Sprite[] Frames = System.Array.Empty<Sprite>();

    /// <summary>Seconds each frame shows.</summary>
    public float Speed = 0.05f;

    /// <summary>Frame index at which <see cref="FrameEvent"/> fires; −1 for none.</summary>
    public int ActionFrame = -1;

    public System.Action? FrameEvent;
    public UIImage? Image;

    protected int m_Ticked;
    protected float m_Time;
    protected bool m_DoAnim;

    public int CurrentFrame => m_Ticked;

    public bool IsPlaying => m_DoAnim;

    protected override void OnCreate()
    {
        Image = GetComponent<UIImage>();
        Init();
    }

    /// <summary>Frame 0 shown, animating only with <see cref="PlayAwake"/>.</summary>
    public void Init()
    {
        Play();
        m_DoAnim = PlayAwake;
    }

    public void Play()
    {
        if (m_DoAnim) return;
        m_Ticked = 0;
        m_Time = 0f;
        m_DoAnim = true;
        Show();
    }

    public void Play(System.Action? endEvent)
    {
        FrameEvent = endEvent;
        Play();
    }

    public void Pause() => m_DoAnim = false;

    public void Resume() => m_DoAnim = true;

    public void Stop()
    {
        m_DoAnim = false;
        m_Ticked = 0;
        m_Time = 0f;
        FrameEvent = null;
        Show();
    }

    protected override void OnFrame()
    {
        if (!m_DoAnim || Frames.Length == 0) return;
        m_Time += World.Clock.DeltaTime;
        // What is left over past a frame's time counts towards the next one, so every frame, the first after a wrap
        // too, shows for Speed seconds on average whatever the frame rate. The tolerance absorbs float sums of steps
        // that meet Speed exactly.
        float speed = Speed > 0f && float.IsFinite(Speed) ? Speed : 0f;
        int advanced = 0;
        while (m_Time >= speed - 1e-5f && m_DoAnim && advanced < Frames.Length)
        {
            m_Time = speed > 0f ? m_Time - speed : 0f;
            m_Ticked = m_Ticked + 1 >= Frames.Length ? 0 : m_Ticked + 1;
            advanced++;
            if (m_Ticked == ActionFrame) FrameEvent?.Invoke();
            if (speed <= 0f) break;
        }
        // A frame time longer than a whole loop does not replay the loop: the remainder is dropped.
        if (advanced >= Frames.Length) m_Time = 0f;
        if (advanced > 0) Show();
    }

    private void Show()
    {
        if (Image is null || Frames.Length == 0) return;
        Image.Sprite = Frames[Math.Clamp(m_Ticked, 0, Frames.Length - 1)];
    }
}
