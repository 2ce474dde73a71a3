/*
 * Checks animation table rows against the animation clips that fighters play, and adds a build
 * error for each mismatch. Validate first reads the animation rows and tests their event frames,
 * then maps weapons to animations, then goes through the fighters. For each fighter it follows the
 * template to a controller, collects the controller's states with their frame counts, and compares
 * them with the rows its weapon lists. The asset index that these lookups share is filled by
 * Validate, so it must run before them. Content that cannot be resolved is mostly passed over, not
 * reported.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Animation rows (<c>AnimationData</c>) against the clips that play them: every row's event frames lie within its
/// <c>Length</c>; for every fighter row (Character, Monster, Fightable) whose weapon lists the row in
/// <c>AnimationSids</c>, the controller the fighter's template plays (its animator's, or that of the model it
/// wears) has a state of the row's <c>Name</c>, and the row's
/// <c>Length</c> and frames fit that state's clip. A fighter whose template or controller is not in the content
/// is not checked here (the template check reports a missing template). Failing rows are refused, naming the
/// table file, the line and the row.
/// </summary>
public sealed class AnimationRowValidator
{
    /// <summary>
    /// Lets hand-edited content keep its comments and trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly string[] s_FighterTables = { "Character", "Monster", "Fightable" };

    /// <summary>
    /// The caller's own list: errors are added to it, and nothing is returned or thrown for a
    /// failing row.
    /// </summary>
    private readonly List<BuildError> m_Errors;
    /// <summary>
    /// Messages already given. A weapon listing an animation twice, or a row repeating a bad frame,
    /// would otherwise give the same error again.
    /// </summary>
    private readonly HashSet<string> m_Reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Assets by address, replaced at each Validate; until then it is empty and no template,
    /// controller or clip is found.
    /// </summary>
    private Dictionary<string, SourceAsset> m_Assets = new();

    public AnimationRowValidator(List<BuildError> errors) => m_Errors = errors;

    private sealed record AnimationRow(int Sid, string Name, float Length, List<int> Frames, int Line);

    public void Validate(IReadOnlyList<SourceAsset> assets)
    {
        // Tables go by file name without extension, and the first of a name wins, as ToDictionary
        // would throw on a duplicate key.
        var tables = assets.Where(a => a.TopFolder == "tables")
            .GroupBy(a => Path.GetFileNameWithoutExtension(a.Entry)).ToDictionary(g => g.Key, g => g.First());
        if (!tables.TryGetValue("AnimationData", out var animationTable)) return;
        m_Assets = assets.GroupBy(a => a.Address).ToDictionary(g => g.Key, g => g.First());

        var animations = new Dictionary<int, AnimationRow>();
        foreach (var (row, line) in Rows(animationTable))
        {
            var animation = new AnimationRow(Int(row, "Sid", 0), Text(row, "Name"), Number(row, "Length", 0f),
                Ints(Text(row, "EventFrames")), line);
            // With a repeated Sid the first row is the one held against clips, though the frames
            // of each row are checked below.
            animations.TryAdd(animation.Sid, animation);
            // Both ends are allowed: with Length 30, frames 0 and 30 pass while -1 and 31 are
            // refused.
            foreach (int frame in animation.Frames)
                if (frame < 0 || frame > animation.Length)
                    Error(animationTable, animation, $"the event frame {frame} lies outside the row's Length {Format(animation.Length)}");
        }

        // Weapon Sid to the animation Sids it lists. Without a Weapon table it stays empty, and no
        // fighter gets past the lookup below.
        var weapons = new Dictionary<int, List<int>>();
        if (tables.TryGetValue("Weapon", out var weaponTable))
            foreach (var (row, _) in Rows(weaponTable))
                weapons.TryAdd(Int(row, "Sid", 0), Ints(Text(row, "AnimationSids")));

        foreach (string name in s_FighterTables)
        {
            if (!tables.TryGetValue(name, out var fighterTable)) continue;
            foreach (var (row, _) in Rows(fighterTable))
            {
                // A fighter row without a readable WeaponSid counts as holding weapon 1; one whose
                // weapon has no row is skipped.
                if (!weapons.TryGetValue(Int(row, "WeaponSid", 1), out var weapon)) continue;
                string path = Text(row, "Path");
                var controller = ControllerOf(path);
                if (controller is null) continue;
                string fighter = $"{name} {Int(row, "Sid", 0)} ({path})";
                // A listed Sid with no animation row is passed over without an error.
                foreach (int sid in weapon)
                    if (animations.TryGetValue(sid, out var animation))
                        CheckClip(animationTable, animation, controller.Value.Name, controller.Value.States, fighter);
            }
        }
    }

    /// <summary>
    /// Tests one row against one fighter's controller. The fighter is named in the message, so a
    /// row that fails for two fighters is reported for both.
    /// </summary>
    private void CheckClip(SourceAsset table, AnimationRow row, string controller, Dictionary<string, int> states, string fighter)
    {
        if (!states.TryGetValue(row.Name, out int frames))
        {
            Error(table, row, $"the clip \"{row.Name}\" is not in the controller {controller} that {fighter} plays");
            return;
        }
        // Frames are held within the row's length already, so a length that fits keeps them within the clip.
        if (row.Length > frames)
            Error(table, row, $"Length {Format(row.Length)} is longer than the clip \"{row.Name}\" of {controller} ({frames} frames), which {fighter} plays");
    }

    // ---- templates and controllers ------------------------------------------------------------------------

    /// <summary>The controller a fighter's template plays, and its states' lengths in frames.</summary>
    private (string Name, Dictionary<string, int> States)? ControllerOf(string templateAddress, int depth = 0)
    {
        // The depth limit allows the fighter's template and two looks after it (depths 0, 1 and
        // 2), which also ends a chain of looks that loops back on itself.
        if (depth > 2 || !m_Assets.TryGetValue(templateAddress, out var template) || template.Kind != AssetKinds.Template) return null;
        using var document = Parse(template.ReadBytes());
        if (document is null) return null;
        string? animator = null, look = null;
        // The null tests in the callback keep the first animator and the first look met in Walk's
        // order.
        Walk(document.RootElement, component =>
        {
            if (!component.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) return;
            string type = component.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            if (animator is null && type == "Engine.Animation.Animator" && fields.TryGetProperty("Controller", out var c) && c.ValueKind == JsonValueKind.String)
                animator = c.GetString();
            if (look is null && type == "GameFramwork.TemplateLook" && fields.TryGetProperty("Look", out var l) && l.ValueKind == JsonValueKind.String)
                look = l.GetString();
        });
        // An animator's controller takes precedence over a look: if its states cannot be read the
        // result is null, and the look is not tried.
        if (animator is not null) return StatesOf(animator) is { } states ? (animator, states) : null;
        return look is not null ? ControllerOf(look, depth + 1) : null;
    }

    /// <summary>
    /// Visits a node's own components before its children's, depth first, so the component nearest
    /// the root on a branch is met first.
    /// </summary>
    private static void Walk(JsonElement node, Action<JsonElement> component)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var c in components.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object) component(c);
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) Walk(child, component);
    }

    /// <summary>State name → frames of its clip: a clip written in the controller, or a clip asset it names.</summary>
    private Dictionary<string, int>? StatesOf(string controllerAddress)
    {
        if (!m_Assets.TryGetValue(controllerAddress, out var asset) || asset.Kind != AssetKinds.Controller) return null;
        using var document = Parse(asset.ReadBytes());
        if (document is null || !document.RootElement.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array) return null;
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var state in states.EnumerateArray())
        {
            if (state.ValueKind != JsonValueKind.Object || !state.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) continue;
            if (!state.TryGetProperty("clip", out var clip)) continue;
            // A clip is either written in place as an object or named by its address; other kinds
            // give no frame count.
            int? frames = clip.ValueKind switch
            {
                JsonValueKind.Object => Frames(clip),
                JsonValueKind.String => ClipFrames(clip.GetString()!),
                _ => null,
            };
            // A state without a frame count is left out, so CheckClip treats its name as absent.
            // Of two states with one name, the first stays.
            if (frames is { } f) result.TryAdd(n.GetString()!, f);
        }
        return result;
    }

    /// <summary>
    /// Null when the address is unknown, is not a clip asset or does not parse.
    /// </summary>
    private int? ClipFrames(string address)
    {
        if (!m_Assets.TryGetValue(address, out var asset) || asset.Kind != AssetKinds.Clip) return null;
        using var document = Parse(asset.ReadBytes());
        return document is null ? null : Frames(document.RootElement);
    }

    /// <summary>
    /// Null for a missing count or one that is not a whole number within int range.
    /// </summary>
    private static int? Frames(JsonElement clip) =>
        clip.ValueKind == JsonValueKind.Object && clip.TryGetProperty("frames", out var f) && f.TryGetInt32(out int frames) ? frames : null;

    // ---- reading ------------------------------------------------------------------------------------------

    private static JsonDocument? Parse(byte[] bytes)
    {
        try { return JsonDocument.Parse(bytes, s_Json); }
        catch (JsonException) { return null; } // the table and template checks report what does not read
    }

    /// <summary>
    /// Yields the object rows with their lines, and nothing when the table does not parse or is not
    /// an array. Each row is cloned because its element would become unusable once the document is
    /// disposed.
    /// </summary>
    private static IEnumerable<(JsonElement Row, int Line)> Rows(SourceAsset table)
    {
        byte[] bytes = table.ReadBytes();
        var document = Parse(bytes);
        if (document is null || document.RootElement.ValueKind != JsonValueKind.Array) yield break;
        string text = Encoding.UTF8.GetString(bytes);
        foreach (var row in document.RootElement.EnumerateArray())
            if (row.ValueKind == JsonValueKind.Object) yield return (row.Clone(), LineOfSid(text, Int(row, "Sid", 0)));
        document.Dispose();
    }

    private static int LineOfSid(string text, int sid)
    {
        int at = text.IndexOf($"\"Sid\": {sid.ToString(CultureInfo.InvariantCulture)},", StringComparison.Ordinal);
        if (at < 0) return 1;
        int line = 1;
        for (int i = 0; i < at; i++)
            if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>
    /// An absent or non-string field reads as empty, which Ints turns into no entries.
    /// </summary>
    private static string Text(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// A fraction or a number beyond int range also gives the fallback.
    /// </summary>
    private static int Int(JsonElement row, string field, int fallback) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    private static float Number(JsonElement row, string field, float fallback) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>A comma-separated list as the game reads it: unreadable entries left out.</summary>
    private static List<int> Ints(string text)
    {
        // "3, x, 7" gives 3 and 7, and an empty text gives an empty list.
        var result = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) result.Add(value);
        return result;
    }

    /// <summary>
    /// Keeps the decimal point in messages the same on every machine, as in 24.5.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The message doubles as the key for repeats, so it must name all that tells two errors apart.
    /// The line is not part of it: two rows with the same Sid and the same fault give one error.
    /// </summary>
    private void Error(SourceAsset table, AnimationRow row, string message)
    {
        string text = $"AnimationData {row.Sid}: {message}";
        if (m_Reported.Add(text)) m_Errors.Add(new BuildError(table.RelativePath, row.Line, $"$[Sid={row.Sid}]", text));
    }
}
