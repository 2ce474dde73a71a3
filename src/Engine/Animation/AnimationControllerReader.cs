/*
 * Builds an AnimationController from JSON in dependency order: parameters and states first, then
 * the default state and transitions, which are checked against the names gathered before. Each
 * Read method handles one kind of entry and returns null for an entry it drops, while faults
 * collect in one shared DescriptionReader. Inline clips go through AnimationClipReader with that
 * same reader, so their faults join the list. Read throws once everything has been visited, and
 * constructs the controller only when nothing was recorded.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Templates;

namespace Engine.Animation;

/// <summary>
/// Reads the JSON form of an <see cref="AnimationController"/>:
/// <code>
/// { "name": "Boy", "default": "Idle", "parameters": { "State": 0 },
///   "states": [ { "name": "Idle", "clip": "Boy_Idle", "speed": 1,
///                 "behaviours": [ { "type": "GameFramwork.AniSound", "fields": { "TotalFrame": 30 } } ] } ],
///   "transitions": [ { "from": "any", "to": "Cast", "when": { "State": 1 }, "fade": 0.1 } ] }
/// </code>
/// A state's "clip" is a clip's address, resolved through the read options (the content system resolves it from
/// the bundles), or a clip written inline in the clip format. Faults are reported with file, JSON path and line.
/// </summary>
public static class AnimationControllerReader
{
    /// <summary>
    /// The options matter only for states that name a clip by address; a controller with inline
    /// clips, or none, reads without them.
    /// </summary>
    public static AnimationController Read(byte[] utf8, string source, string defaultName, TemplateReadOptions? options = null)
    {
        var reader = new DescriptionReader(utf8, source);
        using var document = reader.Open()!;
        var root = document.RootElement;
        // A root of another kind has to stop here, because TryGetProperty below throws on a JSON
        // value that is not an object.
        if (!reader.ExpectObject(root, "$")) reader.ThrowIfErrors();
        reader.OnlyKeys(root, "$", "name", "default", "parameters", "states", "transitions");
        string name = root.TryGetProperty("name", out var n) ? reader.String(n, "$.name") ?? defaultName : defaultName;

        // Filled before the transitions are read, since their conditions are checked against this
        // list. A parameter whose value is refused is left out, so a transition using it is
        // reported as well.
        var parameters = new List<KeyValuePair<string, int>>();
        if (root.TryGetProperty("parameters", out var p) && reader.ExpectObject(p, "$.parameters"))
            foreach (var property in p.EnumerateObject())
                if (reader.Int(property.Value, DescriptionReader.Property("$.parameters", property.Name)) is int value)
                    parameters.Add(new(property.Name, value));

        var states = new List<AnimationControllerState>();
        // Holds the names of states that were read successfully. The default state and both ends
        // of each transition are looked up here, so a refused state can bring further messages
        // about references to it.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (root.TryGetProperty("states", out var s) && reader.ExpectArray(s, "$.states"))
        {
            int i = 0;
            foreach (var item in s.EnumerateArray())
            {
                string at = DescriptionReader.Index("$.states", i++);
                var state = ReadState(reader, item, at, options);
                if (state is null) continue;
                // The controller's constructor refuses duplicate names too, but its exception has
                // no JSON path; catching them here gives the place.
                if (!names.Add(state.Name)) reader.Error(DescriptionReader.Property(at, "name"), $"a second state named \"{state.Name}\"");
                else states.Add(state);
            }
        }
        else if (!root.TryGetProperty("states", out _)) reader.Error("$", "a controller needs \"states\"");

        // Left null when the content names no default; the controller's constructor then takes the
        // first state.
        string? defaultState = null;
        if (root.TryGetProperty("default", out var d))
        {
            defaultState = reader.String(d, "$.default");
            if (defaultState is not null && !names.Contains(defaultState)) reader.Error("$.default", $"\"{defaultState}\" is not one of the states");
        }

        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var t) && reader.ExpectArray(t, "$.transitions"))
        {
            int i = 0;
            foreach (var item in t.EnumerateArray())
            {
                var transition = ReadTransition(reader, item, DescriptionReader.Index("$.transitions", i++), names, parameters);
                if (transition is not null) transitions.Add(transition);
            }
        }
        // Has to precede the constructor, which throws plain argument exceptions for duplicate
        // states and unknown names. Past this line those checks have already been met.
        reader.ThrowIfErrors();
        return new AnimationController(name, states, defaultState, parameters, transitions);
    }

    private static AnimationControllerState? ReadState(DescriptionReader reader, JsonElement item, string at, TemplateReadOptions? options)
    {
        if (!reader.ExpectObject(item, at)) return null;
        reader.OnlyKeys(item, at, "name", "clip", "speed", "behaviours");
        string? name = item.TryGetProperty("name", out var n) ? reader.String(n, DescriptionReader.Property(at, "name")) : null;
        if (name is null)
        {
            // Only a missing name is reported here; one that is present but null was refused by
            // String.
            if (!item.TryGetProperty("name", out _)) reader.Error(at, "a state needs a \"name\"");
            return null;
        }
        // A state without "clip" is valid and keeps null, which means it holds the pose.
        AnimationClip? clip = null;
        if (item.TryGetProperty("clip", out var c))
        {
            string clipAt = DescriptionReader.Property(at, "clip");
            // The state's name serves as the clip's default name, so an inline clip without one in
            // the state "Idle" is called "Idle" and can be found by that name through FindClip.
            if (c.ValueKind == JsonValueKind.Object) clip = AnimationClipReader.Read(reader, c, clipAt, name);
            else if (reader.String(c, clipAt) is { } address)
            {
                // An address can fail in two ways with separate messages: there is no resolver at
                // all, or the resolver gives something other than an AnimationClip, null included.
                if (options?.AssetResolver is not { } resolve) reader.Error(clipAt, $"the clip \"{address}\" cannot be looked up here (no content to resolve addresses)");
                else if (resolve(address, typeof(AnimationClip)) is AnimationClip found) clip = found;
                else reader.Error(clipAt, $"no animation clip has the address \"{address}\"");
            }
        }
        float speed = item.TryGetProperty("speed", out var sp) ? reader.Float(sp, DescriptionReader.Property(at, "speed")) ?? 1f : 1f;
        var behaviours = new List<StateBehaviourSpec>();
        if (item.TryGetProperty("behaviours", out var b) && reader.ExpectArray(b, DescriptionReader.Property(at, "behaviours")))
        {
            int i = 0;
            foreach (var entry in b.EnumerateArray())
            {
                var behaviourSpec = ReadBehaviour(reader, entry, DescriptionReader.Index(DescriptionReader.Property(at, "behaviours"), i++));
                if (behaviourSpec is not null) behaviours.Add(behaviourSpec);
            }
        }
        return new AnimationControllerState(name, clip, speed, behaviours.ToArray());
    }

    private static StateBehaviourSpec? ReadBehaviour(DescriptionReader reader, JsonElement entry, string at)
    {
        if (!reader.ExpectObject(entry, at)) return null;
        reader.OnlyKeys(entry, at, "type", "fields");
        string? typeName = entry.TryGetProperty("type", out var tn) ? reader.String(tn, DescriptionReader.Property(at, "type")) : null;
        if (typeName is null)
        {
            if (!entry.TryGetProperty("type", out _)) reader.Error(at, "a behaviour needs a \"type\"");
            return null;
        }
        // Find hands back either a type or the reason there is none; the null-forgiving use of
        // error below relies on that.
        var type = StateBehaviourTypes.Find(typeName, out var error);
        if (type is null)
        {
            reader.Error(DescriptionReader.Property(at, "type"), error!);
            return null;
        }
        // An empty object stands in when "fields" is absent, so the behaviour is still created
        // once as a check. GetRawText gives a separate string, which the spec can keep after the
        // JsonDocument is disposed at the end of Read.
        string fields = "{}";
        if (entry.TryGetProperty("fields", out var f) && reader.ExpectObject(f, DescriptionReader.Property(at, "fields")))
            fields = f.GetRawText();
        var behaviourSpec = new StateBehaviourSpec(type, fields);
        try
        {
            // A trial run whose instance is thrown away: it shows at reading time whether the
            // fields fit the type, while the JSON path is still known. Creating a behaviour
            // therefore happens during loading too, and exceptions outside the filter below pass
            // through to the caller.
            behaviourSpec.Create();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // The serializer's path is "$.Name" inside the fields object.
            string inner = e is JsonException { Path: { Length: > 1 } p } ? p[1..] : "";
            // Dropping the "$" joins the two paths: "$.TotalFrame" becomes ".TotalFrame" and is
            // appended to the path of "fields". A bare "$" or a missing path adds nothing, and the
            // fault is placed on "fields" itself.
            reader.Error(DescriptionReader.Property(at, "fields") + inner,
                $"fields of {type.Name} do not fit: {FirstSentence(e.Message)}");
            return null;
        }
        return behaviourSpec;
    }

    private static AnimatorTransition? ReadTransition(DescriptionReader reader, JsonElement item, string at,
        HashSet<string> states, List<KeyValuePair<string, int>> parameters)
    {
        if (!reader.ExpectObject(item, at)) return null;
        reader.OnlyKeys(item, at, "from", "to", "when", "fade");
        // A missing "from" means the same as "any". Null is left for a value that String refused,
        // which is why ok starts out false in that case.
        string? from = item.TryGetProperty("from", out var f) ? reader.String(f, DescriptionReader.Property(at, "from")) : "any";
        string? to = item.TryGetProperty("to", out var t) ? reader.String(t, DescriptionReader.Property(at, "to")) : null;
        if (to is null)
        {
            if (!item.TryGetProperty("to", out _)) reader.Error(at, "a transition needs \"to\"");
            return null;
        }
        // Cleared instead of returning at once, so that one pass reports a bad source, target,
        // condition and fade together.
        bool ok = from is not null;
        if (from is not null and not "any" && !states.Contains(from)) { reader.Error(DescriptionReader.Property(at, "from"), $"\"{from}\" is not one of the states"); ok = false; }
        if (!states.Contains(to)) { reader.Error(DescriptionReader.Property(at, "to"), $"\"{to}\" is not one of the states"); ok = false; }
        var when = new List<KeyValuePair<string, int>>();
        if (item.TryGetProperty("when", out var w) && reader.ExpectObject(w, DescriptionReader.Property(at, "when")))
        {
            foreach (var condition in w.EnumerateObject())
            {
                string cAt = DescriptionReader.Property(DescriptionReader.Property(at, "when"), condition.Name);
                // An unknown parameter does not skip the value check below, so an entry wrong in
                // both name and value gets both messages.
                if (!parameters.Exists(p => p.Key == condition.Name)) { reader.Error(cAt, $"\"{condition.Name}\" is not one of the parameters"); ok = false; }
                if (reader.Int(condition.Value, cAt) is int value) when.Add(new(condition.Name, value));
                else ok = false;
            }
        }
        // The second test limits this message to a missing "when"; one of the wrong kind has
        // already been refused by ExpectObject.
        if (when.Count == 0 && !item.TryGetProperty("when", out _)) { reader.Error(at, "a transition needs \"when\": { \"Parameter\": value }"); ok = false; }
        // Used when "fade" is absent. A written fade of 0 is accepted, and only negative values
        // are refused.
        float fade = Animator.CrossFadeSeconds;
        if (item.TryGetProperty("fade", out var fd) && reader.Float(fd, DescriptionReader.Property(at, "fade")) is float seconds)
        {
            if (seconds < 0) { reader.Error(DescriptionReader.Property(at, "fade"), "a fade cannot be negative"); ok = false; }
            fade = seconds;
        }
        // "any" turns into a null From, which the controller's constructor exempts from its state
        // check. The word is reserved as a source: it means any state even if a state carries that
        // name.
        return ok ? new AnimatorTransition(from == "any" ? null : from, to, when, fade) : null;
    }

    /// <summary>
    /// Cuts at the first full stop followed by a space, so the dot in "System.Int32" does not end
    /// the sentence. For a JsonException this drops the trailing path and line details, which count
    /// within the fields text and not within the file. A message without such a break is returned
    /// whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }
}
