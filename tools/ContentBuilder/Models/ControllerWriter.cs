using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Writes animator controllers in the engine's form: one state per clip, named after the clip (the names the
/// game plays: "Run", "Die", "Collect03"), the first state the default. With a parameter, state n is entered
/// from any state whenever the parameter equals n (the fishing rod's "State").
/// </summary>
public static class ControllerWriter
{
    public static byte[] Write(string name, IReadOnlyList<Clip> states, string parameter = "") => JsonOut.Write(json =>
    {
        json.WriteStartObject();
        json.WriteString("name", name);
        if (states.Count > 0) json.WriteString("default", states[0].Name);
        if (parameter.Length > 0)
        {
            json.WriteStartObject("parameters");
            json.WriteNumber(parameter, 0);
            json.WriteEndObject();
        }
        json.WriteStartArray("states");
        foreach (var clip in states)
        {
            json.WriteStartObject();
            json.WriteString("name", clip.Name);
            json.WriteString("clip", clip.Address);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        if (parameter.Length > 0)
        {
            json.WriteStartArray("transitions");
            for (int i = 0; i < states.Count; i++)
            {
                json.WriteStartObject();
                json.WriteString("from", "any");
                json.WriteString("to", states[i].Name);
                json.WriteStartObject("when");
                json.WriteNumber(parameter, i);
                json.WriteEndObject();
                json.WriteNumber("fade", 0.1);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    });

    /// <summary>The clips of <paramref name="sets"/>, earlier sets first, a name taken from the first set that has it.</summary>
    public static List<Clip> StatesOf(IEnumerable<string> sets, IReadOnlyDictionary<string, Clip> clips)
    {
        var result = new List<Clip>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var set in sets)
        foreach (var clip in clips.Values.Where(c => c.Set == set))
            if (names.Add(clip.Name)) result.Add(clip);
        return result;
    }
}
