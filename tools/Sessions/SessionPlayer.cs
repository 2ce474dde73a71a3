using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using GameFramwork;

namespace Sessions;

/// <summary>
/// A player made of code, at the mouse of a headless host: it looks at the screens the game shows and clicks their
/// buttons where they are drawn, as a person would. From the title it starts a new game, turns the camera with a
/// drag, speeds the party's activity up, pauses and resumes; in the battle it presses a lit skill button (if one
/// is) and switches the automatic skills on; it goes on from the level-won panel, changes a garment in the camp and
/// sets off; the session ends soon after the second level starts. Whatever it does goes through the host's input,
/// so a recording of the session holds all of it.
/// </summary>
public sealed class SessionPlayer : IDisposable
{
    /// <summary>Frames the session may take before it is given up.</summary>
    public const int MaximumFrames = 20_000;

    private readonly HeadlessHost m_Host;
    private readonly IEnumerator<bool> m_Script;
    private readonly List<IRelease> m_Listeners = new();
    private Vector2 m_Pointer = new(640, 360);
    private bool m_Held;
    private int m_LevelsStarted;
    private bool? m_SkillReadyIsBoy;

    public SessionPlayer(HeadlessHost host)
    {
        m_Host = host;
        m_Script = Script();
        m_Listeners.Add(EventManager.OnLevelStart.Subscribe(() => m_LevelsStarted++));
        m_Listeners.Add(EventManager.BattleSkillRefresh.Subscribe((_, isBoy) => m_SkillReadyIsBoy ??= isBoy));
        host.InputScript = Feed;
    }

    /// <summary>The script has run to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>What the player was waiting for when the session stopped, for the message of a failed one.</summary>
    public string Waiting { get; private set; } = "the game's start";

    private void Feed(InputState input)
    {
        if (!Finished && !m_Script.MoveNext()) Finished = true;
        input.SetPointer(m_Pointer, m_Held);
    }

    public void Dispose()
    {
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        m_Host.InputScript = null;
    }

    private World World => m_Host.World;

    /// <summary>An active button named <paramref name="name"/> on the screen whose canvas object's name begins with
    /// <paramref name="screen"/>.</summary>
    private Selectable? Find(string screen, string name) =>
        World.FindAll<Selectable>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy &&
            b.Interactable && b.Transform.Root.SceneObject.Name.StartsWith(screen, StringComparison.Ordinal));

    private IEnumerable<bool> WaitFor(string what, Func<bool> done)
    {
        Waiting = what;
        while (!done()) yield return false;
    }

    private IEnumerable<bool> Idle(int frames)
    {
        for (int i = 0; i < frames; i++) yield return false;
    }

    /// <summary>Waits for the button, then moves over it, presses and lets go.</summary>
    private IEnumerable<bool> Click(string screen, string name)
    {
        Selectable? button = null;
        foreach (var step in WaitFor($"the {name} button of {screen}", () => (button = Find(screen, name)) is not null)) yield return step;
        m_Pointer = button!.GetComponent<UIRect>()!.GetScreenRect().Center;
        m_Held = false;
        yield return false;
        yield return false;
        m_Held = true;
        yield return false;
        yield return false;
        m_Held = false;
        yield return false;
    }

    /// <summary>Holds the button down at <paramref name="from"/>, moves to <paramref name="to"/> over
    /// <paramref name="frames"/> frames and lets go.</summary>
    private IEnumerable<bool> Drag(Vector2 from, Vector2 to, int frames)
    {
        m_Pointer = from;
        m_Held = false;
        yield return false;
        m_Held = true;
        yield return false;
        for (int i = 1; i <= frames; i++)
        {
            m_Pointer = Vector2.Lerp(from, to, i / (float)frames);
            yield return false;
        }
        m_Held = false;
        yield return false;
    }

    private IEnumerator<bool> Script()
    {
        var steps = new List<Func<IEnumerable<bool>>>
        {
            // No save in a fresh directory: the title offers a new game.
            () => Click("TitleView", "NewGame"),
            () => WaitFor("the first level's start", () => m_LevelsStarted >= 1),
            () => Idle(45),
            // Away from the screens' panels, in the middle of the view.
            () => Drag(new Vector2(560, 380), new Vector2(800, 380), 20),
            () => Idle(30),
            () => Click("LevelHudView", "SpeedUp"),
            () => Click("LevelHudView", "Pause"),
            () => Idle(10),
            () => Click("PauseMenu", "Resume"),
            () => UseTheSkillBar(),
            () => Click("LevelWonPanel", "Continue"),
            () => Click("CampScreen", "Next_" + WardrobeSlot()),
            () => Click("CampScreen", "SetOff"),
            () => WaitFor("the second level's start", () => m_LevelsStarted >= 2),
            () => Idle(15),
        };
        foreach (var step in steps)
            foreach (var frame in step())
                yield return frame;
    }

    /// <summary>In the first battle (the skill bar shows while one lasts): the button of a member whose skill is lit
    /// pressed, then the automatic skills switched on. Nothing when the level ends first.</summary>
    private IEnumerable<bool> UseTheSkillBar()
    {
        bool Over() => Find("LevelWonPanel", "Continue") is not null || Find("LevelLostPanel", "Continue") is not null;
        foreach (var step in WaitFor("the skill bar", () => Find("SkillBar", "AutoSkill") is not null || Over())) yield return step;
        if (Over()) yield break;
        if (m_SkillReadyIsBoy is bool isBoy && Find("SkillBar", isBoy ? "BoySkill" : "GirlSkill") is not null)
            foreach (var step in Click("SkillBar", isBoy ? "BoySkill" : "GirlSkill")) yield return step;
        if (Find("SkillBar", "AutoSkill") is null) yield break;
        foreach (var step in Click("SkillBar", "AutoSkill")) yield return step;
    }

    /// <summary>The first slot of the camp's wardrobe with something to wear ("Next_" and "Previous_" buttons carry
    /// the slot's name).</summary>
    private static EquipmentTypeEnum WardrobeSlot()
    {
        var kinds = new HashSet<EquipmentTypeEnum>();
        if (SampleHelper.GetSampleContext<Equipment>() is { } table)
            foreach (var row in table)
                if (row is Equipment e) kinds.Add(e.Type);
        return Enum.GetValues<EquipmentTypeEnum>().FirstOrDefault(kinds.Contains, EquipmentTypeEnum.Weapon);
    }
}
