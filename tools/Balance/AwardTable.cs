using System.Text.Json;

namespace Balance;

/// <summary>
/// What the trace names only by row: each map event's award count and each level's map type, read from the
/// working tree's tables (the ones the run was built from).
/// </summary>
public sealed class AwardTable
{
    private readonly Dictionary<int, int> m_AwardCounts;
    private readonly Dictionary<int, int> m_MapTypes;

    public AwardTable(IReadOnlyDictionary<int, int> awardCounts, IReadOnlyDictionary<int, int> mapTypes)
    {
        m_AwardCounts = new Dictionary<int, int>(awardCounts);
        m_MapTypes = new Dictionary<int, int>(mapTypes);
    }

    public static AwardTable Empty { get; } = new(new Dictionary<int, int>(), new Dictionary<int, int>());

    /// <summary>The award count of the map event <paramref name="sid"/>; 1 for a row the table does not have.</summary>
    public int AwardCount(int sid) => m_AwardCounts.TryGetValue(sid, out int count) ? count : 1;

    /// <summary>The map type of <paramref name="level"/> by name, or "" when the table does not say.</summary>
    public string MapType(int level) =>
        m_MapTypes.TryGetValue(level, out int type) ? ((GameFramwork.MapTypeEnum)type).ToString() : "";

    /// <summary>
    /// Reads content/tables/MapEvent.json and MapInfo.json below <paramref name="content"/>; a table that is missing
    /// or damaged leaves its part empty, with <paramref name="problem"/> saying so.
    /// </summary>
    public static AwardTable Load(string content, out string? problem)
    {
        problem = null;
        var awards = Read(Path.Combine(content, "tables", "MapEvent.json"), "AwardCount", ref problem);
        var types = Read(Path.Combine(content, "tables", "MapInfo.json"), "Type", ref problem);
        return new AwardTable(awards, types);
    }

    private static Dictionary<int, int> Read(string path, string field, ref string? problem)
    {
        var rows = new Dictionary<int, int>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var row in doc.RootElement.EnumerateArray())
                if (row.TryGetProperty("Sid", out var sid) && row.TryGetProperty(field, out var value) &&
                    sid.TryGetInt32(out int s) && value.TryGetInt32(out int v))
                    rows[s] = v;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            problem = $"{path} could not be read ({e.Message}); the report goes without it";
        }
        return rows;
    }
}
