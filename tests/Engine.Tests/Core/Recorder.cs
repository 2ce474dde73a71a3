using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component that writes each callback it receives into a shared journal, tagged with its label.</summary>
public class Recorder : Component
{
    // Handed over by Journal.Add before construction, so even the creation callback inside the add is recorded.
    [ThreadStatic] internal static List<string>? t_NextJournal;
    [ThreadStatic] internal static string? t_NextLabel;

    public List<string> Journal = t_NextJournal ?? new();
    public string Label = t_NextLabel ?? "R";
    public bool RecordFixedSteps;
    public Action<Recorder>? OnCreateAction;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreate()
    {
        Note("Create");
        OnCreateAction?.Invoke(this);
    }

    protected override void OnEnabled() => Note("Enabled");

    protected override void OnFirstFrame() => Note("FirstFrame");

    protected override void OnFixedStep()
    {
        if (RecordFixedSteps) Note("Fixed");
    }

    protected override void OnFrame() => Note("Frame");

    protected override void OnLateFrame() => Note("Late");

    protected override void OnGuiPass() => Note("Gui");

    protected override void OnDisabled() => Note("Disabled");

    protected override void OnDestroyed() => Note("Destroyed");

    protected override void OnQuit() => Note("Quit");

    protected override void OnFocus(bool hasFocus) => Note($"Focus({hasFocus})");

    protected override void OnPause(bool paused) => Note($"Pause({paused})");
}

/// <summary>Adds a recorder to each object it is asked for, sharing one journal.</summary>
public sealed class Journal
{
    public readonly List<string> Entries = new();

    public Recorder Add(SceneObject obj, string label)
    {
        Recorder.t_NextJournal = Entries;
        Recorder.t_NextLabel = label;
        try
        {
            return obj.AddComponent<Recorder>();
        }
        finally
        {
            Recorder.t_NextJournal = null;
            Recorder.t_NextLabel = null;
        }
    }

    public List<string> Take()
    {
        var copy = Entries.ToList();
        Entries.Clear();
        return copy;
    }
}
