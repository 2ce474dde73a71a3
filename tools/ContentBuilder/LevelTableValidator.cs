using System.Text;
using Engine.Content;
using GameFramwork;

namespace ContentBuilder;

/// <summary>
/// Checks that the level tables hold together: every event a level names (<c>MapInfo.Events</c>,
/// <c>MapInfo.PlayerEvents</c>) has its <c>MapEvent</c> row; every <c>MapPrefabInfo.Path</c> is a template that
/// carries its map type's label (the map loads a type's templates by that label); and every map type a level uses
/// has a plain path tile, a 1×1 ornament and a template for each kind of event its levels place. Errors give the
/// file, the line and the row; a layout the game would have to abandon is refused here instead.
/// </summary>
public sealed class LevelTableValidator
{
    private readonly List<BuildError> m_Errors;

    public LevelTableValidator(List<BuildError> errors) => m_Errors = errors;

    public void Validate(IReadOnlyList<SourceAsset> assets)
    {
        var tables = assets.Where(a => a.TopFolder == "tables")
            .GroupBy(a => Path.GetFileNameWithoutExtension(a.Entry)).ToDictionary(g => g.Key, g => g.First());
        if (!tables.TryGetValue(nameof(MapInfo), out var levelTable)) return;
        var levels = Rows<MapInfo>(levelTable);
        var events = tables.TryGetValue(nameof(MapEvent), out var eventTable) ? Rows<MapEvent>(eventTable) : new();
        var prefabs = tables.TryGetValue(nameof(MapPrefabInfo), out var prefabTable) ? Rows<MapPrefabInfo>(prefabTable) : new();
        var eventKinds = events.Select(e => e.Row).GroupBy(e => e.Sid).ToDictionary(g => g.Key, g => g.First().Type);
        var templates = assets.Where(a => a.Kind == AssetKinds.Template).GroupBy(a => a.Address).ToDictionary(g => g.Key, g => g.First());

        if (prefabTable is not null)
            foreach (var (row, line) in prefabs)
            {
                string type = ((MapTypeEnum)row.MapType).ToString();
                if (!templates.TryGetValue(row.Path ?? "", out var template))
                    Error(prefabTable, line, row.Sid, $"MapPrefabInfo {row.Sid}: no template \"{row.Path}\"");
                else if (!template.Labels.Contains(type))
                    Error(prefabTable, line, row.Sid, $"MapPrefabInfo {row.Sid}: the template \"{row.Path}\" does not carry the label {type} of its map type");
            }

        var kinds = prefabs.Select(p => p.Row).Where(p => p.MapEventType != (int)MapEventTypeEnum.Ornament)
            .Select(p => (p.MapType, p.MapEventType)).ToHashSet();
        var singleOrnaments = prefabs.Select(p => p.Row)
            .Where(p => p.MapEventType == (int)MapEventTypeEnum.Ornament && p.IntSize == new Vector2Int(1, 1))
            .Select(p => p.MapType).ToHashSet();
        foreach (var (row, line) in levels)
        {
            string type = row.MapType.ToString();
            if (!kinds.Contains((row.Type, (int)MapEventTypeEnum.Normal)))
                Error(levelTable, line, row.Sid, $"MapInfo {row.Sid}: the map type {type} has no plain path tile (a MapPrefabInfo row of kind Normal)");
            if (!singleOrnaments.Contains(row.Type))
                Error(levelTable, line, row.Sid, $"MapInfo {row.Sid}: the map type {type} has no 1×1 ornament");
            foreach (var (field, sids) in new[] { ("Events", row.EventSids), ("PlayerEvents", row.PlayerEventSids) })
                foreach (int sid in sids.Where(s => s != 0))
                {
                    if (!eventKinds.TryGetValue(sid, out int kind))
                        Error(levelTable, line, row.Sid, $"MapInfo {row.Sid}: {field} names the event {sid}, which has no MapEvent row");
                    else if (!kinds.Contains((row.Type, kind)))
                        Error(levelTable, line, row.Sid,
                            $"MapInfo {row.Sid}: the map type {type} has no template for {(MapEventTypeEnum)kind} events (event {sid})");
                }
            CheckPlayerEventSlots(levelTable, line, row, eventKinds);
        }
    }

    /// <summary>Tiles of the level's path, and every how many tiles a map event stands on it.</summary>
    public const int PathLength = 35, EventInterval = 5;

    /// <summary>
    /// Every player event must fall on a side tile the party walks past: the map draws each one a side slot
    /// (spread over 24 steps) and counts the side tiles along the path only up to the level's last map event, so a
    /// short level can draw a slot it never lays out or lays it out where the party never comes. Two player events
    /// that can draw the same slot lose the second one. Checked for a level played from its start.
    /// </summary>
    private void CheckPlayerEventSlots(SourceAsset table, int line, MapInfo row, Dictionary<int, int> eventKinds)
    {
        int n = row.PlayerEventSids.Length;
        if (n == 0) return;
        int sideTiles = 0, walked = 0;
        for (int k = 0; k < PathLength; k++)
        {
            int idx = k / EventInterval - 1;
            if (idx >= 0 && k % EventInterval == 0)
            {
                if (idx >= row.EventSids.Length) break;
                // The party walks on to each event that has its row; a missing one leaves scenery.
                if (eventKinds.ContainsKey(row.EventSids[idx])) walked = sideTiles;
                continue;
            }
            sideTiles++;
        }
        int w = 24 / n;
        var earlier = new List<(int Lo, int Hi, int Sid)>();
        for (int i = 0; i < n; i++)
        {
            int lo = i == 0 ? 1 : (int)MathF.Ceiling(w * (float)i);
            int hi = (int)MathF.Floor(w * (float)(i + 1));
            if (hi <= lo) hi = lo + 1;
            int sid = row.PlayerEventSids[i];
            if (hi - 1 >= walked)
                Error(table, line, row.Sid,
                    $"MapInfo {row.Sid}: the player event {sid} may draw side tile {hi - 1}, but the party walks past only {walked} side tiles " +
                    $"before the level's last event ({row.EventSids.Length} events); give the level more events");
            foreach (var (otherLo, otherHi, other) in earlier)
                if (lo < otherHi && otherLo < hi)
                    Error(table, line, row.Sid, $"MapInfo {row.Sid}: the player events {other} and {sid} can draw the same side tile; only the first would be laid out");
            earlier.Add((lo, hi, sid));
        }
    }

    private void Error(SourceAsset table, int line, int sid, string message) =>
        m_Errors.Add(new BuildError(table.RelativePath, line, $"$[Sid={sid}]", message));

    /// <summary>The table's rows, initialised as the game does, each with the line of its sid; a table that does not read gives none (the table check reports it).</summary>
    private static List<(T Row, int Line)> Rows<T>(SourceAsset table) where T : JsonBase
    {
        byte[] bytes = File.ReadAllBytes(table.FullPath);
        string text = Encoding.UTF8.GetString(bytes);
        List<object> rows;
        try
        {
            rows = TableReader.Read(typeof(T).Name, bytes, typeof(T), new List<TableProblem>());
        }
        catch (System.Text.Json.JsonException)
        {
            return new();
        }
        var result = new List<(T, int)>();
        foreach (var row in rows.OfType<T>())
        {
            row.Init();
            result.Add((row, LineOfSid(text, row.Sid)));
        }
        return result;
    }

    private static int LineOfSid(string text, int sid)
    {
        int at = text.IndexOf($"\"Sid\": {sid},", StringComparison.Ordinal);
        if (at < 0) at = text.IndexOf($"\"Sid\":{sid},", StringComparison.Ordinal);
        if (at < 0) return 1;
        int line = 1;
        for (int i = 0; i < at; i++)
            if (text[i] == '\n') line++;
        return line;
    }
}
