/*
 * Traces event traffic as text, one JSON object per line. The constructor finds the event fields
 * of both managers by reflection and subscribes to each a handler built for its argument types.
 * Every handler ends in Write, which stamps the world's clock, turns the arguments into JSON
 * through WriteValue and passes the finished line to the writer. The subscriptions last until
 * Dispose releases them.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Writes one JSON line for every broadcast of an event of <see cref="EventManager"/> and
/// <see cref="FramworkEventManager"/>: the frame, the host's real-time clock (the driven clock when headless), the
/// event's name and its arguments (enumerations by name, rows by class and sid, map events by sid, vectors as
/// arrays, scene objects and components by their object's name).
/// </summary>
public sealed class EventTrace : IDisposable
{
    private readonly World m_World;
    private readonly TextWriter m_Writer;
    /// <summary>
    /// One handle per subscribed event, kept because releasing it is how Dispose ends the
    /// subscription.
    /// </summary>
    private readonly List<IRelease> m_Handles = new();

    public EventTrace(World world, TextWriter writer)
    {
        m_World = world;
        m_Writer = writer;
        foreach (var (name, e) in Events(typeof(EventManager)).Concat(Events(typeof(FramworkEventManager)))) Listen(name, e);
    }

    /// <summary>Lines written so far.</summary>
    public int Lines { get; private set; }

    /// <summary>
    /// Reflection promises no field order, so sorting by metadata token keeps the subscription
    /// order stable for a given build. Each field must already hold its event, since Listen calls
    /// GetType on the value.
    /// </summary>
    private static IEnumerable<(string Name, FEventRegisterBase Event)> Events(Type holder) =>
        holder.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(FEventRegisterBase).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, (FEventRegisterBase)f.GetValue(null)!));

    private void Listen(string name, FEventRegisterBase e)
    {
        var type = e.GetType();
        var args = type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
        var subscribe = type.GetMethods().First(m => m.Name == "Subscribe" && m.GetParameters().Length == 1);
        // Subscribe needs a delegate of the event's exact argument types, known only at run time.
        // An event with type arguments int and string therefore picks Handler2, closes it as
        // Handler2<int, string> and invokes it to get the delegate. An event with five type
        // arguments would need a Handler5 here, or the lookup gives null and the constructor
        // throws.
        Delegate handler = args.Length switch
        {
            0 => new Action(() => Write(name)),
            _ => (Delegate)typeof(EventTrace).GetMethod("Handler" + args.Length, BindingFlags.NonPublic | BindingFlags.Instance)!
                .MakeGenericMethod(args).Invoke(this, new object[] { name })!,
        };
        m_Handles.Add((IRelease)subscribe.Invoke(e, new object[] { handler })!);
    }

    /// <summary>
    /// The event's name is captured here because a broadcast passes only its arguments. A null
    /// argument still arrives in Write as one element and is written as JSON null.
    /// </summary>
    private Action<T1> Handler1<T1>(string name) => a => Write(name, a);
    private Action<T1, T2> Handler2<T1, T2>(string name) => (a, b) => Write(name, a, b);
    private Action<T1, T2, T3> Handler3<T1, T2, T3>(string name) => (a, b, c) => Write(name, a, b, c);
    private Action<T1, T2, T3, T4> Handler4<T1, T2, T3, T4>(string name) => (a, b, c, d) => Write(name, a, b, c, d);

    private void Write(string name, params object?[] args)
    {
        var buffer = new MemoryStream();
        // The JSON writer must be disposed before the buffer is read, as disposing flushes its
        // last bytes. Building the line in memory also means that a value that throws leaves no
        // partial line and is not counted.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", m_World.Clock.FrameCount);
            json.WriteNumber("time", Math.Round(m_World.Clock.RealTimeSinceStartAsDouble, 6));
            json.WriteString("event", name);
            json.WriteStartArray("args");
            foreach (var arg in args) WriteValue(json, arg);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        m_Writer.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
        Lines++;
    }

    /// <summary>
    /// The first matching case wins, so a value that is both a MapEvent and a JsonBase is written
    /// as a bare sid, not as a row object.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case string s: json.WriteStringValue(s); break;
            case int i: json.WriteNumberValue(i); break;
            // The float widens to double before rounding, which drops the widening noise: 0.1f
            // becomes 0.10000000149 and is written as 0.1.
            case float f: json.WriteNumberValue(Math.Round(f, 6)); break;
            case double d: json.WriteNumberValue(Math.Round(d, 6)); break;
            case Vector3 v:
                json.WriteStartArray();
                json.WriteNumberValue(Math.Round(v.X, 4));
                json.WriteNumberValue(Math.Round(v.Y, 4));
                json.WriteNumberValue(Math.Round(v.Z, 4));
                json.WriteEndArray();
                break;
            case MapEvent row: json.WriteNumberValue(row.Sid); break;
            case JsonBase row:
                json.WriteStartObject();
                json.WriteString("row", row.GetType().Name);
                json.WriteNumber("sid", row.Sid);
                json.WriteEndObject();
                break;
            case KwInt k:
                json.WriteStartObject();
                json.WriteNumber("Digits", k.Digits);
                json.WriteNumber("Value", k.Value);
                json.WriteEndObject();
                break;
            case Component c: json.WriteStringValue(c.SceneObject.Name); break;
            case SceneObject o: json.WriteStringValue(o.Name); break;
            case Type t: json.WriteStringValue(t.Name); break;
            case MapEventParams p:
                json.WriteStartObject();
                json.WriteNumber("MapEventType", p.MapEventType);
                json.WriteNumber("TotalTimes", p.TotalTimes);
                json.WriteNumber("CurTimes", p.CurTimes);
                json.WriteNumber("AnimationLength", Math.Round(p.AnimationLength, 4));
                json.WriteNumber("CurAnimationTime", Math.Round(p.CurAnimationTime, 4));
                // Fish parameters add their two properties to the same object, after the common
                // ones.
                if (p is FishMapEventParams fish)
                {
                    json.WriteNumber("FishPos", Math.Round(fish.FishPos, 4));
                    json.WriteBoolean("ShowUI", fish.ShowUI);
                }
                json.WriteEndObject();
                break;
            // Any other type becomes a string, so a long 5 appears as "5" in quotes; the invariant
            // culture keeps the text the same on every machine.
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// Releases the subscriptions before the flush, so these handlers add no lines after it. The
    /// writer is flushed but not closed, which leaves closing it to the caller. A second call finds
    /// no handles and only flushes again.
    /// </summary>
    public void Dispose()
    {
        foreach (var handle in m_Handles) handle.Release();
        m_Handles.Clear();
        m_Writer.Flush();
    }
}
