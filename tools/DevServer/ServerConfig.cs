/*
 * Turns the JSON rules file into the rule list, the fallback answer and the scrambling modulus
 * that the server works from. Load reads the text and hands it to Parse, which checks the top
 * level, then has ReadAnswer read the default and each rule, and ReadSet read the clients a rule
 * is for. The helpers take a "where" text such as "rule 2", which begins their error messages.
 * What Parse rejects surfaces as a ConfigException, so an instance from it holds only checked
 * values.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using GameFramwork;

namespace DevServer;

/// <summary>
/// The rules file: which clients get which answer. Read once at start-up; any mistake stops the start with a
/// message naming the rule and the key, so that a typo never turns into a silently wrong answer.
/// </summary>
internal sealed partial class ServerConfig
{
    private static readonly JsonDocumentOptions s_JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // The game's modulus as it ships: nothing in this process changes the setting before the rules are read.
    private static readonly int s_GameModulus = Setting.XORModulus;

    private static readonly string[] s_TopKeys = ["xorModulus", "default", "rules"];
    /// <summary>
    /// Must stay above s_RuleKeys: static initializers run in textual order, and the spread there
    /// would otherwise meet a null array.
    /// </summary>
    private static readonly string[] s_AnswerKeys = ["answer", "contentVersion", "url", "notice", "force"];
    private static readonly string[] s_RuleKeys = [.. s_AnswerKeys, "platform", "clientVersion"];

    /// <summary>
    /// In the order of the file. A null set inside a rule matches every value of that kind.
    /// </summary>
    public IReadOnlyList<VersionRule> Rules { get; }

    public RuleAnswer Default { get; }

    /// <summary>Modulus of the reply scrambling; the game's own unless the file says otherwise.</summary>
    public int XorModulus { get; }

    /// <summary>
    /// Checks nothing itself; the range of the modulus and the shape of the answers are enforced in
    /// Parse.
    /// </summary>
    public ServerConfig(IReadOnlyList<VersionRule> rules, RuleAnswer defaultAnswer, int xorModulus)
    {
        Rules = rules;
        Default = defaultAnswer;
        XorModulus = xorModulus;
    }

    /// <summary>Without a file every client is told that nothing is to be updated.</summary>
    public static ServerConfig Empty => new([], RuleAnswer.NoUpdate, s_GameModulus);

    public static ServerConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException($"{path}: {e.Message}");
        }
        try
        {
            return Parse(text);
        }
        catch (ConfigException e)
        {
            // Parse knows only the text, so the path is put in front here, giving for example
            // "rules.json: rule 2: 'url' must be a string".
            throw new ConfigException($"{path}: {e.Message}");
        }
    }

    public static ServerConfig Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ConfigException($"not valid JSON ({e.Message})");
        }
        // The elements are views into the document and are unusable once it is disposed, so the
        // rules must be built from copied strings inside this block.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ConfigException("the file must hold one JSON object");
            CheckKeys(root, s_TopKeys, "the file");

            int modulus = s_GameModulus;
            if (root.TryGetProperty("xorModulus", out JsonElement m))
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number.
                // For 2.5 or a value too big for an int it returns false, which ends in the same
                // message.
                if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out modulus) || modulus is < 1 or > 255)
                    throw new ConfigException("'xorModulus' must be a whole number from 1 to 255");
            }

            // The default is checked against the answer keys alone, so a "platform" or
            // "clientVersion" in it is refused as unknown.
            RuleAnswer fallback = root.TryGetProperty("default", out JsonElement d)
                ? ReadAnswer(d, "'default'", s_AnswerKeys)
                : RuleAnswer.NoUpdate;

            var rules = new List<VersionRule>();
            if (root.TryGetProperty("rules", out JsonElement list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new ConfigException("'rules' must be an array");
                int n = 0;
                foreach (JsonElement rule in list.EnumerateArray())
                {
                    string where = $"rule {++n}";
                    // Has to come before the ReadSet calls: it establishes that the rule is an
                    // object, and TryGetProperty throws InvalidOperationException on any other
                    // kind.
                    RuleAnswer answer = ReadAnswer(rule, where, s_RuleKeys);
                    rules.Add(new VersionRule(ReadSet(rule, "platform", where), ReadSet(rule, "clientVersion", where), answer));
                }
            }
            return new ServerConfig(rules, fallback, modulus);
        }
    }

    /// <summary>
    /// Reads the optional keys first and then lets the kind decide which may be present, so a key
    /// that is known but belongs to another kind is refused instead of ignored. The caller picks
    /// the allowed list, since a rule also carries its client sets.
    /// </summary>
    private static RuleAnswer ReadAnswer(JsonElement e, string where, string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ConfigException($"{where} must be an object");
        CheckKeys(e, allowed, where);
        string kind = ReadString(e, "answer", where) ?? throw new ConfigException($"{where}: 'answer' is missing (none, content or app)");
        bool force = false;
        if (e.TryGetProperty("force", out JsonElement f))
        {
            if (f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ConfigException($"{where}: 'force' must be true or false");
            force = f.GetBoolean();
        }
        string? contentVersion = ReadString(e, "contentVersion", where);
        string? url = ReadString(e, "url", where);
        string? notice = ReadString(e, "notice", where);
        switch (kind)
        {
            case "none":
                // Only a true "force" is refused here; "force": false reads the same as leaving
                // the key out.
                if (contentVersion is not null || url is not null || notice is not null || force)
                    throw new ConfigException($"{where}: an answer 'none' takes no other keys");
                return RuleAnswer.NoUpdate;
            case "content":
                if (url is not null || notice is not null) throw new ConfigException($"{where}: an answer 'content' takes 'contentVersion' and 'force' only");
                // "1.1.62" passes and becomes the address ending in /patch-1.1.62 in
                // RuleAnswer.ToWire. "1.1." fails, and PatchFiles would not resolve a directory
                // name ending in a dot either.
                if (contentVersion is null || !IsVersionText(contentVersion))
                    throw new ConfigException($"{where}: 'contentVersion' must be a version such as 1.1.62 (letters, digits, '.', '-', '_', '+'; it names the directory patch-<version>)");
                return new RuleAnswer(AnswerKind.Content, ContentVersion: contentVersion, Force: force);
            case "app":
                if (contentVersion is not null) throw new ConfigException($"{where}: an answer 'app' takes 'url', 'notice' and 'force' only");
                // The game opens nothing but web pages from a notice, so nothing else is served either.
                if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out Uri? page) || (page.Scheme != Uri.UriSchemeHttp && page.Scheme != Uri.UriSchemeHttps))
                    throw new ConfigException($"{where}: 'url' must be an absolute http or https address");
                return new RuleAnswer(AnswerKind.App, PageUrl: url, Notice: notice ?? "", Force: force);
            default:
                // Kinds are compared exactly, so "None" or "APP" also lands here.
                throw new ConfigException($"{where}: 'answer' is '{kind}'; it must be none, content or app");
        }
    }

    /// <summary>
    /// Null means the key is absent, which VersionRule.Matches takes as "every value". A single
    /// string becomes a set of one, and repeated strings in an array collapse into one entry.
    /// </summary>
    private static IReadOnlySet<string>? ReadSet(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out JsonElement v)) return null;
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (v.ValueKind == JsonValueKind.String) set.Add(v.GetString()!);
        else if (v.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) throw new ConfigException($"{where}: '{key}' must be a string or an array of strings");
                set.Add(item.GetString()!);
            }
        }
        else throw new ConfigException($"{where}: '{key}' must be a string or an array of strings");
        // Only an empty array gets this far with nothing in the set, as a lone string has already
        // added itself.
        if (set.Count == 0) throw new ConfigException($"{where}: '{key}' is an empty list, so the rule could never match; leave the key out to match every value");
        return set;
    }

    /// <summary>
    /// Null stands only for a missing key. An explicit JSON null has its own value kind and is
    /// refused like a number would be.
    /// </summary>
    private static string? ReadString(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out JsonElement v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new ConfigException($"{where}: '{key}' must be a string");
        return v.GetString();
    }

    /// <summary>
    /// Names are matched with exact case, so "Rules" is unknown. The element must already be known
    /// to be an object, because EnumerateObject throws on other kinds.
    /// </summary>
    private static void CheckKeys(JsonElement e, string[] allowed, string where)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new ConfigException($"{where}: unknown key '{p.Name}' (known: {string.Join(", ", allowed)})");
        }
    }

    // The version ends up both in an address the game fetches from without escaping and in a directory name.
    private static bool IsVersionText(string version) => VersionPattern().IsMatch(version) && !version.EndsWith('.');

    /// <summary>
    /// The end is \z because $ would also match before a final newline and let "1.1\n" through. The
    /// first character must be a letter or digit, which rules out "..", "-1" and the empty string.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9._+\-]*\z")]
    private static partial Regex VersionPattern();
}
