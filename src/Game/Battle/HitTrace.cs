/*
 * Turns resolved hits into text lines for as long as an instance lives. The constructor subscribes
 * to the static hit event, so hits from then on reach the private handler without further calls,
 * and disposing ends that. Each record is built as JSON in memory first and then handed to the
 * writer as one finished line. The writer is supplied by the caller and is neither flushed nor
 * closed here.
 */
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Writes one JSON line per hit resolved by <see cref="DamageAttribute"/>, beside the event trace and in its
/// shape ({"frame", "time", "event": "Hit", "args": {...}}); a reflected hit is a line of its own. Large numbers
/// are written in their JSON form.
/// </summary>
public sealed class HitTrace : IDisposable
{
    private readonly World m_World;
    private readonly TextWriter m_Writer;

    public HitTrace(World world, TextWriter writer)
    {
        m_World = world;
        m_Writer = writer;
        DamageAttribute.HitResolved += Write;
    }

    /// <summary>
    /// Raised only after the writer accepted the line, so a write that throws is not counted.
    /// </summary>
    public int Lines { get; private set; }

    private void Write(HitRecord hit)
    {
        var buffer = new MemoryStream();
        // The JSON writer holds output back until it is disposed; reading the buffer inside this
        // block could give an incomplete line.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", m_World.Clock.FrameCount);
            json.WriteNumber("time", Math.Round(m_World.Clock.RealTimeSinceStartAsDouble, 6));
            json.WriteString("event", "Hit");
            json.WriteStartObject("args");
            // A hit without a releaser still gets the key, with a JSON null.
            json.WriteString("releaser", hit.Releaser != null ? hit.Releaser.SceneObject.Name : null);
            json.WriteString("target", hit.Target.SceneObject.Name);
            json.WriteBoolean("skill", hit.IsSkill);
            json.WriteString("type", hit.Type.ToString());
            Number(json, "damage", hit.Damage);
            Number(json, "atk", hit.Atk);
            Number(json, "def", hit.Def);
            json.WriteNumber("damageAdd", hit.DamageAdd);
            json.WriteNumber("damageReduce", hit.DamageReduce);
            json.WriteNumber("restraint", hit.Restraint);
            json.WriteNumber("damagePer", hit.DamagePer);
            json.WriteNumber("punctureDamage", hit.PunctureDamage);
            json.WriteNumber("parryCoefficient", hit.ParryCoefficient);
            Number(json, "lifeBefore", hit.LifeBefore);
            Number(json, "lifeAfter", hit.LifeAfter);
            json.WriteBoolean("modified", hit.Modified);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        m_Writer.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
        Lines++;
    }

    private static void Number(Utf8JsonWriter json, string name, KwInt value)
    {
        json.WritePropertyName(name);
        JsonSerializer.Serialize(json, value);
    }

    /// <summary>
    /// The static event would otherwise keep this instance alive and writing.
    /// </summary>
    public void Dispose() => DamageAttribute.HitResolved -= Write;
}
