using System.Text.Json;

namespace GameFramwork;

/// <summary>
/// Reads one table's UTF-8 JSON (an array of objects, one per row) into objects of one class. Keys match public
/// field names exactly; keys that name no field are ignored. A value that does not convert leaves its field as the
/// constructor set it and is reported with the row; an element that is not an object is reported and skipped.
/// Broken JSON throws <see cref="JsonException"/>, which fails the whole table. Touches no world and no shared
/// state, so tables are read on workers; problems are collected for the caller to log on the main thread.
/// </summary>
internal static class TableReader
{
    /// <summary>Reports per table beyond which only a count is given, so one bad column cannot flood the log.</summary>
    private const int MaxReports = 20;

    private static readonly JsonReaderOptions s_ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static List<object> Read(string table, ReadOnlySpan<byte> utf8, Type rowType, List<TableProblem> problems)
    {
        // Offsets reported stay those of the text as given, byte order mark included.
        int skipped = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        utf8 = utf8[skipped..];
        var rowClass = RowClass.For(rowType);
        var reader = new Utf8JsonReader(utf8, s_ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"a table is a JSON array of rows, found {(reader.TokenType == JsonTokenType.None ? "nothing" : reader.TokenType)}");

        var rows = new List<object>();
        // Once a few rows are read, the list is made as long as the text suggests: no regrowing for long tables.
        const int EstimateAfter = 32;
        var order = new List<RowField?>(rowClass.Fields.Length);
        int reports = 0;
        for (int index = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; index++)
        {
            long rowOffset = skipped + reader.TokenStartIndex;
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                Report(problems, ref reports, new TableProblem(table, index, rowOffset,
                    $"{table}: row {index} is {RowValues.Describe(ref reader)}, not an object; it is skipped"));
                reader.Skip();
                continue;
            }
            object row = rowClass.Create();
            List<TableProblem.BadValue>? bad = null;
            for (int position = 0; reader.Read() && reader.TokenType == JsonTokenType.PropertyName; position++)
            {
                var guess = position < order.Count ? order[position] : null;
                var field = rowClass.Find(ref reader, guess);
                if (position < order.Count) order[position] = field;
                else order.Add(field);
                string? key = field is null ? null : field.Name;
                reader.Read();
                if (field is null)
                {
                    reader.Skip();
                    continue;
                }
                long valueOffset = skipped + reader.TokenStartIndex;
                if (!field.TryRead(row, ref reader, out string? badValue))
                    (bad ??= new List<TableProblem.BadValue>()).Add(new(key!, badValue!, field.Field.FieldType.Name, valueOffset));
            }
            if (bad is not null)
            {
                var problem = new TableProblem(table, index, rowOffset,
                    $"{table}: row {index} (Sid {(row is IJson json ? SampleContext.SafeSid(json) : "?")}): " +
                    "these values do not convert and keep their defaults: " +
                    string.Join(", ", bad.Select(static b => $"{b.Field} = {b.Value} ({b.TypeName})")));
                problem.BadValues.AddRange(bad);
                Report(problems, ref reports, problem);
            }
            rows.Add(row);
            if (index == EstimateAfter && reader.BytesConsumed > 0)
                rows.EnsureCapacity((int)Math.Min(1 << 24, utf8.Length * (long)(EstimateAfter + 1) / reader.BytesConsumed + 16));
        }
        // Anything after the closing bracket (other than white space and comments) is broken JSON.
        if (reader.TokenType != JsonTokenType.EndArray || reader.Read())
            throw new JsonException("the table's array is not closed, or text follows it");
        if (reports > MaxReports)
            problems.Add(new TableProblem(table, -1, 0, $"{table}: {reports - MaxReports} more rows had problems (not listed)"));
        return rows;
    }

    private static void Report(List<TableProblem> problems, ref int reports, TableProblem problem)
    {
        if (++reports <= MaxReports) problems.Add(problem);
    }
}
