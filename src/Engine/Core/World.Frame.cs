namespace Engine.Core;

public sealed partial class World
{
    private readonly List<Action>[] m_Slots = NewSlots();
    private Timing.Determinism? m_Settling;

    /// <summary>
    /// Phases of a frame, in order, for hosts and tests to watch. Systems do not run here: they join a
    /// <see cref="FrameSlot"/>, whose place in the frame does not depend on when they subscribed.
    /// </summary>
    public event Action<FramePhase>? PhaseBegun;

    /// <summary>
    /// Runs <paramref name="step"/> in <paramref name="slot"/> of every frame from now on, after the steps that
    /// joined that slot before it. A step that throws is logged and the frame goes on.
    /// </summary>
    public void JoinFrame(FrameSlot slot, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        m_Slots[(int)slot].Add(step);
    }

    /// <summary>Stops running <paramref name="step"/> in <paramref name="slot"/>.</summary>
    public void LeaveFrame(FrameSlot slot, Action step) => m_Slots[(int)slot].Remove(step);

    private static List<Action>[] NewSlots()
    {
        var slots = new List<Action>[Enum.GetValues<FrameSlot>().Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = new List<Action>();
        return slots;
    }

    private void RunSlot(FrameSlot slot)
    {
        var steps = m_Slots[(int)slot];
        for (int i = 0; i < steps.Count; i++)
        {
            try { steps[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Runs one frame on the calling thread (which becomes this world's main thread). The host reads input into
    /// <see cref="Input"/> through <paramref name="pollInput"/>; drawing is the host's, after this returns.
    /// </summary>
    public void RunFrame(Action<Input.InputState>? pollInput = null)
    {
        if (t_Current != this) MakeCurrent();
        Clock.BeginFrame();
        m_Settling ??= Services.Find<Timing.Determinism>();
        m_Settling?.Settle(Clock.FrameCount);

        Begin(FramePhase.Flush);
        FlushPending();
        RunSceneOperations();

        Begin(FramePhase.Input);
        Input.BeginFrame();
        pollInput?.Invoke(Input);
        RunSlot(FrameSlot.Input);

        Begin(FramePhase.FirstFrame);
        RunFirstFrames();

        Begin(FramePhase.FixedStep);
        int steps = Clock.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            Clock.AdvanceFixedTime();
            Call(m_FixedList, static c => c.CallFixedStep());
            RunSlot(FrameSlot.Physics);
        }

        Begin(FramePhase.PointerEvents);
        RunSlot(FrameSlot.PointerEvents);

        Begin(FramePhase.Frame);
        Call(m_FrameList, static c => c.CallFrame());

        Begin(FramePhase.Navigation);
        RunSlot(FrameSlot.Navigation);

        Begin(FramePhase.Animation);
        RunSlot(FrameSlot.Animation);

        Begin(FramePhase.Routines);
        Routines.StepAll();

        Begin(FramePhase.Continuations);
        MainThread.Drain();

        Begin(FramePhase.LateFrame);
        Call(m_LateList, static c => c.CallLateFrame());

        Begin(FramePhase.EndOfFrame);
        RunEndOfFrame();

        Begin(FramePhase.GuiPass);
        Call(m_GuiList, static c => c.CallGuiPass());
    }

    private void Begin(FramePhase phase) => PhaseBegun?.Invoke(phase);

    /// <summary>Removals first, then additions, so the lists a frame walks never change while it walks them.</summary>
    private void FlushPending()
    {
        if (m_RemovedSinceFlush)
        {
            m_RemovedSinceFlush = false;
            m_All.RemoveAll(static c => c.m_Destroyed);
            m_FrameList.RemoveAll(static c => c.m_Destroyed);
            m_LateList.RemoveAll(static c => c.m_Destroyed);
            m_FixedList.RemoveAll(static c => c.m_Destroyed);
            m_GuiList.RemoveAll(static c => c.m_Destroyed);
            m_AwaitingFirstFrame.RemoveAll(static c => c.m_Destroyed);
        }
        if (m_PendingAdd.Count == 0) return;
        foreach (var c in m_PendingAdd)
        {
            if (c.m_Destroyed || c is Transform) continue;
            var flags = c.m_Callbacks;
            if ((flags & ComponentCallbacks.FixedStep) != 0) m_FixedList.Add(c);
            if ((flags & ComponentCallbacks.Frame) != 0) m_FrameList.Add(c);
            if ((flags & ComponentCallbacks.LateFrame) != 0) m_LateList.Add(c);
            if ((flags & ComponentCallbacks.GuiPass) != 0) m_GuiList.Add(c);
            m_AwaitingFirstFrame.Add(c);
            m_FirstFramesDirty = true;
        }
        m_PendingAdd.Clear();
    }

    private void RunFirstFrames()
    {
        if (m_AwaitingFirstFrame.Count == 0 || !m_FirstFramesDirty) return;
        // Cleared before the walk: a first-frame callback that enables another component marks the next frame's.
        m_FirstFramesDirty = false;
        int kept = 0;
        for (int i = 0; i < m_AwaitingFirstFrame.Count; i++)
        {
            var c = m_AwaitingFirstFrame[i];
            if (c.m_Destroyed) continue;
            if (!c.IsActiveAndEnabled || c.m_Object.m_Constructing)
            {
                if (kept != i) m_AwaitingFirstFrame[kept] = c;
                kept++;
                continue;
            }
            c.m_FirstFrameDone = true;
            if ((c.m_Callbacks & ComponentCallbacks.FirstFrame) == 0) continue;
            try { c.CallFirstFrame(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        m_AwaitingFirstFrame.RemoveRange(kept, m_AwaitingFirstFrame.Count - kept);
    }

    private void Call(List<Component> list, Action<Component> callback)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.m_FirstFrameDone || !c.m_Enabled || c.m_Destroyed || !c.m_Object.m_ActiveInHierarchy) continue;
            try { callback(c); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    private void RunEndOfFrame()
    {
        // Destroying may ask for more destruction (a destroy callback destroying something else): go until quiet.
        while (m_PendingDestroy.Count > 0)
        {
            var batch = m_PendingDestroy.ToArray();
            m_PendingDestroy.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
        RunSlot(FrameSlot.AnimationRequests);
        if (m_EndOfFrame.Count == 0) return;
        m_EndOfFrameRunning.AddRange(m_EndOfFrame);
        m_EndOfFrame.Clear();
        foreach (var action in m_EndOfFrameRunning)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        m_EndOfFrameRunning.Clear();
    }

    // ---- application events ------------------------------------------------------------------------------

    /// <summary>Tells every live created component that the application quits.</summary>
    public void NotifyQuit() => Broadcast(static c => c.CallQuit());

    public void NotifyFocus(bool hasFocus) => Broadcast(c => c.CallFocus(hasFocus));

    public void NotifyPause(bool paused) => Broadcast(c => c.CallPause(paused));

    private void Broadcast(Action<Component> callback)
    {
        foreach (var c in m_All.ToArray())
        {
            if (c is Transform || c.m_Destroyed || !c.m_Created) continue;
            try { callback(c); }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }
}
