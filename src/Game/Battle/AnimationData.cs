using System.Globalization;

namespace GameFramwork;

/// <summary>
/// An animation clip a fighter plays and its timed events. Rows count frames at <see cref="FramePerSecond"/>;
/// <see cref="Init"/> turns them into seconds. Each copy has event copies of its own.
/// </summary>
public class AnimationData : JsonBase
{
    public const float FramePerSecond = 30f;

    public string Name = "";
    public int Type;
    public int WeaponType = 1;
    public float Length;
    public float DelayTime;
    public bool Cross;
    public string EventSids = "";
    public string EventFrames = "";
    public int LoopTime = 1;
    public string Sound = "";
    public List<AnimationEvent> Events = new();

    public override void Init()
    {
        Length /= FramePerSecond;
        DelayTime /= FramePerSecond;
    }

    /// <summary>Copies of the listed events; an event without a frame fires at the clip's start, a missing row is skipped.</summary>
    public override void CloneInit()
    {
        Events = new List<AnimationEvent>();
        var sids = ParseInts(EventSids);
        var frames = ParseInts(EventFrames);
        for (int i = 0; i < sids.Count; i++)
        {
            var copy = SampleFactory.GetSampleContext(typeof(AnimationEvent))?.GetInstance(sids[i]) as AnimationEvent;
            if (copy is null) continue;
            if (i < frames.Count) copy.SetFrame(frames[i]);
            Events.Add(copy);
        }
    }

    public void SetHolder(FightBehaviour holder)
    {
        if (!string.IsNullOrEmpty(Sound)) BGMManager.Instance.PlaySound(Sound);
        ResetEvents();
        foreach (var e in Events) e.SetHolder(holder);
    }

    public void ResetEvents()
    {
        foreach (var e in Events) e.Reset();
    }

    public bool CheckIsTriggerOver()
    {
        foreach (var e in Events)
            if (!e.IsTriggerOver) return false;
        return true;
    }

    /// <summary>
    /// One battle step of the clip at <paramref name="clipTime"/> seconds since it started: held projectiles past
    /// their throw frame are thrown, events whose time has come fire.
    /// </summary>
    public void UpdateEvents(float clipTime)
    {
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            e.UpdateThrow(clipTime);
            if (!e.IsTrigger && clipTime >= e.m_TriggerTime) e.Trigger();
        }
    }

    public void ForceUpdate()
    {
        foreach (var e in Events) e.ForceTrigger();
    }

    /// <summary>Comma-separated integers; empty and unreadable entries are left out.</summary>
    internal static List<int> ParseInts(string? text)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) result.Add(value);
        return result;
    }
}
