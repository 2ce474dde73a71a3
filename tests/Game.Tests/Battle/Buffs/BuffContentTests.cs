/*
 * Reads the JSON tables and effect templates in the repository's content folder and checks that
 * references between rows resolve. Tables are loaded as plain JSON elements, without the game's
 * own row classes, and looked up by Sid. No engine host is needed, and a failure points to the
 * data, not to game code.
 */
using System.Text.Json;
using TestTools;

namespace Game.Tests.Battle.Buffs;

/// <summary>The shipped buff and skill rows name effects, rows and clip frames that exist.</summary>
public sealed class BuffContentTests
{
    private static readonly string s_Content = Path.Combine(RepositoryFiles.Root, "content");

    private static List<JsonElement> Table(string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_Content, "tables", name + ".json")));
        // The elements belong to the document, which is disposed on return; without Clone, reading
        // them later would throw.
        return document.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so loading a table this way also proves its Sids
    /// unique.
    /// </summary>
    private static Dictionary<int, JsonElement> BySid(string name) => Table(name).ToDictionary(r => r.GetProperty("Sid").GetInt32());

    /// <summary>
    /// A field left out of a row reads as 0, so the tests treat missing and 0 alike, for example as
    /// no skill.
    /// </summary>
    private static int Int(JsonElement row, string field) => row.TryGetProperty(field, out var v) ? v.GetInt32() : 0;

    private static string Text(JsonElement row, string field) => row.TryGetProperty(field, out var v) ? v.GetString() ?? "" : "";

    /// <summary>
    /// Holds bare file names from all subfolders, so a row names an effect without its path. Files
    /// called folder are not effects and are left out.
    /// </summary>
    private static readonly HashSet<string> s_Effects = Directory
        .EnumerateFiles(Path.Combine(s_Content, "templates", "Effects"), "*.json", SearchOption.AllDirectories)
        .Select(Path.GetFileNameWithoutExtension).Where(n => n != "folder").ToHashSet()!;

    [Fact]
    public void EveryKindHasARowAndEveryRowNamesAnEffectThatExists()
    {
        var buffs = Table("Buff");
        // Comparing the sorted distinct kinds with 1 to 12 catches both a kind without a row and a
        // row with a kind outside that range.
        Assert.Equal(Enumerable.Range(1, 12), buffs.Select(b => Int(b, "Type")).Distinct().Order());
        Assert.All(buffs, b => Assert.Contains(Text(b, "Path"), s_Effects));
        Assert.Contains("porp_boss_01", s_Effects); // where summoned monsters appear
    }

    [Fact]
    public void SkillsAnimationsAndEventsReferToRowsThatExistWithinTheirClips()
    {
        var buffs = BySid("Buff");
        var skills = BySid("Skill");
        var animations = BySid("AnimationData");
        var events = BySid("AnimationEvent");
        foreach (var skill in skills.Values)
        {
            Assert.Contains(Int(skill, "TriggerType"), new[] { 2, 3, 4 });
            var animation = animations[Int(skill, "AnimationSid")];
            Assert.InRange(animation.GetProperty("Sid").GetInt32(), 500, 999);
            // Empty entries are kept here, and int.Parse rejects them, so a skill's animation must
            // have at least one event.
            var sids = Text(animation, "EventSids").Split(',').Select(int.Parse).ToList();
            var frames = Text(animation, "EventFrames").Split(',').Select(int.Parse).ToList();
            // The two lists are matched by position: the first frame belongs to the first event,
            // and so on.
            Assert.Equal(sids.Count, frames.Count);
            Assert.All(frames, f => Assert.InRange(f, 0, Int(animation, "Length")));
            foreach (var e in sids.Select(s => events[s]))
            {
                // An event may carry no buffs, so empty entries are removed here before parsing.
                foreach (var buff in Text(e, "BuffSids").Split(',', StringSplitOptions.RemoveEmptyEntries)) Assert.True(buffs.ContainsKey(int.Parse(buff)));
                if (Int(e, "Type") == 4) Assert.Contains(Text(e, "Effect"), s_Effects);
            }
        }
    }

    [Fact]
    public void ThePartyAndTheStrongerMonstersWieldSkills()
    {
        var weapons = BySid("Weapon");
        var skills = BySid("Skill");
        // Follows the links from a fighter's row through its weapon to the skill. A weapon without
        // a SkillSid gives 0, while a missing fighter or weapon row throws.
        int SkillOf(string table, int sid) => Int(weapons[Int(BySid(table)[sid], "WeaponSid")], "SkillSid");
        foreach (var (table, sid) in new[] { ("Character", 1), ("Character", 2), ("Monster", 3), ("Monster", 4) })
            Assert.True(skills.ContainsKey(SkillOf(table, sid)), $"{table} {sid}");
        Assert.Equal(0, SkillOf("Monster", 2)); // the slime and the pet fight without
        Assert.Equal(0, SkillOf("Monster", 1));
        // StuntSid is optional: 0 or a missing field passes, and other values must be the Sid of a
        // skill row.
        Assert.All(weapons.Values, w => Assert.True(Int(w, "StuntSid") == 0 || skills.ContainsKey(Int(w, "StuntSid"))));
    }
}
