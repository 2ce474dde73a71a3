using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using GameFramwork;

namespace Sessions;

/// <summary>
/// What a session reached and in which frame, seen from the game's side only (screens shown, levels started and
/// ended, settings the buttons switch, the camera turned by a drag, skills released): the same list for a recorded
/// session and every faithful replay of it. One line a milestone, "FRAME what".
/// </summary>
public sealed class SessionMarks : IDisposable
{
    /// <summary>The screens watched, by the name of their canvas object.</summary>
    public static readonly string[] Screens = ["TitleView", "LevelHudView", "PauseMenu", "LevelWonPanel", "LevelLostPanel", "CampScreen", "SkillBar"];

    private readonly Host m_Host;
    private readonly List<IRelease> m_Listeners = new();
    private readonly Dictionary<string, bool> m_Shown = new();
    private readonly Action<BattleSkill> m_OnSkill;
    private bool m_AutoSkill;
    private float? m_YawAtPress;
    private readonly Dictionary<string, string> m_Wardrobe = new();

    public SessionMarks(Host host)
    {
        m_Host = host;
        m_AutoSkill = AutoSkillOn;
        m_Listeners.Add(EventManager.OnLevelStart.Subscribe(() => Add($"level {Player.CurMapInfo?.Sid ?? 0} started")));
        m_Listeners.Add(EventManager.OnLevelEnd.Subscribe(won => Add(won ? "level won" : "level lost")));
        m_Listeners.Add(EventManager.OnClickEventSpeedUP.Subscribe(() => Add("activity sped up")));
        m_Listeners.Add(EventManager.BattleSkillRefresh.Subscribe((skill, isBoy) => Add($"skill {skill.SkillData.Sid} of the {(isBoy ? "boy" : "girl")} ready")));
        m_OnSkill = skill =>
        {
            if (skill.m_Holder is PlayerBehaviour or GirlBehaviour)
                Add($"skill {skill.SkillData.Sid} released by {(skill.m_Holder is PlayerBehaviour ? "boy" : "girl")}");
        };
        BattleSkill.SkillReleased += m_OnSkill;
        host.FrameEnded += OnFrameEnded;
    }

    public List<string> Lines { get; } = new();

    /// <summary>The frame of the first line containing <paramref name="what"/>, or null.</summary>
    public int? FrameOf(string what)
    {
        foreach (var line in Lines)
            if (line.Contains(what, StringComparison.Ordinal)) return int.Parse(line.AsSpan(0, line.IndexOf(' ')), CultureInfo.InvariantCulture);
        return null;
    }

    private static bool AutoSkillOn => GameSetting.AutoAttack && GameSetting.AutoSkill;

    private void Add(string what) => Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{m_Host.World.Clock.FrameCount} {what}"));

    private void OnFrameEnded()
    {
        var world = m_Host.World;
        foreach (var name in Screens)
        {
            bool shown = world.FindAll<Canvas>().Any(c => c.SceneObject.ActiveInHierarchy && c.SceneObject.Name.StartsWith(name, StringComparison.Ordinal));
            if (m_Shown.GetValueOrDefault(name) == shown) continue;
            m_Shown[name] = shown;
            Add($"{name} {(shown ? "shown" : "hidden")}");
        }
        if (AutoSkillOn != m_AutoSkill)
        {
            m_AutoSkill = AutoSkillOn;
            Add($"automatic skills {(m_AutoSkill ? "on" : "off")}");
        }
        Drags(world);
        CampWardrobe(world);
    }

    /// <summary>What the camp's wardrobe shows in each slot, as it changes while the camp is open.</summary>
    private void CampWardrobe(World world)
    {
        if (!m_Shown.GetValueOrDefault("CampScreen"))
        {
            m_Wardrobe.Clear();
            return;
        }
        foreach (var text in world.FindAll<UIText>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Transform.Parent?.SceneObject.Name is not { } slot ||
                !slot.StartsWith("Item_", StringComparison.Ordinal)) continue;
            bool seen = m_Wardrobe.TryGetValue(slot, out string? before);
            m_Wardrobe[slot] = text.Text;
            if (seen && before != text.Text) Add($"the camp's {slot} shows \"{text.Text}\"");
        }
    }

    /// <summary>A press away from the screens' buttons, held and let go: how far the camera turned meanwhile.</summary>
    private void Drags(World world)
    {
        var input = world.Input;
        var camera = Engine.Rendering.Camera.Main;
        if (camera is null) return;
        if (input.PointerDown && UISystem.Of(world).ObjectUnderPointer is null) m_YawAtPress = Yaw(camera);
        else if (input.PointerUp && m_YawAtPress is float before)
        {
            m_YawAtPress = null;
            float turned = Yaw(camera) - before;
            if (turned > 180f) turned -= 360f;
            if (turned < -180f) turned += 360f;
            Add(string.Create(CultureInfo.InvariantCulture, $"drag turned the camera {MathF.Round(turned):0} degrees"));
        }
    }

    private static float Yaw(Engine.Rendering.Camera camera)
    {
        Vector3 forward = camera.Transform.Forward;
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    public void Dispose()
    {
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        BattleSkill.SkillReleased -= m_OnSkill;
        m_Host.FrameEnded -= OnFrameEnded;
    }
}
