/*
 * Turns the static buff and skill events into JSON lines on a supplied writer. The constructor
 * subscribes and Dispose unsubscribes, so an undisposed trace stays referenced by those events and
 * keeps writing. Each handler supplies only its args fields; Write wraps them in the common
 * envelope with the world's clock.
 */
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Writes one JSON line when a buff starts, stacks or ends and when a fighter starts releasing a skill, beside the
/// event trace and in its shape: {"frame", "time", "event": "BuffStart" | "BuffStack" | "BuffEnd" |
/// "SkillRelease", "args": {"holder", "sid", ...}}.
/// </summary>
public sealed class BuffTrace : IDisposable
{
    private readonly World m_World;
    private readonly TextWriter m_Writer;

    public BuffTrace(World world, TextWriter writer)
    {
        m_World = world;
        m_Writer = writer;
        BattleBuffMgr.BuffChanged += WriteBuff;
        BattleSkill.SkillReleased += WriteSkill;
    }

    /// <summary>
    /// Counts lines handed to the writer; an event whose fields throw is not counted.
    /// </summary>
    public int Lines { get; private set; }

    /// <summary>
    /// On BuffEnd the buff is already destroyed, yet a stacking buff still reports its last layer
    /// count. A SuperPosition application writes BuffStack for the first held buff, then BuffStart
    /// for the new one.
    /// </summary>
    private void WriteBuff(BattleBuffMgr.BuffEventEnum kind, BattleBuff buff) => Write(kind.ToString(), json =>
    {
        json.WriteString("holder", Name(buff.Holder));
        json.WriteNumber("sid", buff.buffData.Sid);
        json.WriteString("kind", buff.GetType().Name);
        json.WriteString("category", buff.buffData.BuffKind.ToString());
        json.WriteString("releaser", Name(buff.Releaser));
        json.WriteNumber("layers", buff.Layer);
        float remain = buff.RemainTime;
        // RemainTime is -1 without a lifetime, written as null; a spent lifetime gives 0 and stays
        // a number.
        if (remain >= 0f) json.WriteNumber("remainTime", Math.Round(remain, 4));
        else json.WriteNull("remainTime");
    });

    private void WriteSkill(BattleSkill skill) => Write("SkillRelease", json =>
    {
        json.WriteString("holder", Name(skill.m_Holder));
        json.WriteNumber("sid", skill.SkillData.Sid);
        json.WriteString("kind", skill.GetType().Name);
        json.WriteNumber("trigger", skill.SkillData.TriggerType);
        // A holder without life data reports 0 for both energies.
        var hp = skill.m_Holder != null ? skill.m_Holder.m_HPAttribute : null;
        json.WriteNumber("energy", Math.Round(hp?.Energy ?? 0f, 4));
        json.WriteNumber("maxEnergy", Math.Round(hp?.MaxEnergy ?? 0f, 4));
        json.WriteNumber("animation", skill.SkillData.AnimationSid);
    });

    private void Write(string name, Action<Utf8JsonWriter> args)
    {
        var buffer = new MemoryStream();
        // Disposing the JSON writer flushes it, so the buffer may be read only after this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", m_World.Clock.FrameCount);
            json.WriteNumber("time", Math.Round(m_World.Clock.RealTimeSinceStartAsDouble, 6));
            json.WriteString("event", name);
            json.WriteStartObject("args");
            args(json);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        m_Writer.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
        Lines++;
    }

    /// <summary>
    /// A null name becomes a JSON null, so the field is still present.
    /// </summary>
    private static string? Name(FightBehaviour? fighter) => EngineObject.IsAlive(fighter) ? fighter.SceneObject.Name : null;

    /// <summary>
    /// The text writer is left open for its owner.
    /// </summary>
    public void Dispose()
    {
        BattleBuffMgr.BuffChanged -= WriteBuff;
        BattleSkill.SkillReleased -= WriteSkill;
    }
}
