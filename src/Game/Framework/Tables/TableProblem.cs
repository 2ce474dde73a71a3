namespace GameFramwork;

/// <summary>
/// One thing the table reader found wrong in a table that still parses: a row that is no object, or a row whose
/// values do not convert to its fields' types. The game logs <see cref="ToString"/>; the content builder turns
/// each bad value into a build error with its line, row and field.
/// </summary>
internal sealed class TableProblem
{
    public TableProblem(string table, int row, long offset, string text)
    {
        Table = table;
        Row = row;
        Offset = offset;
        Text = text;
    }

    public string Table { get; }

    /// <summary>The row's position in the table's array; -1 for a remark about the table as a whole.</summary>
    public int Row { get; }

    /// <summary>Where the row starts: its byte offset in the table's UTF-8 text.</summary>
    public long Offset { get; }

    /// <summary>The values of the row that do not convert (empty when the row is no object).</summary>
    public List<BadValue> BadValues { get; } = new();

    public string Text { get; }

    public override string ToString() => Text;

    /// <param name="Offset">Byte offset of the value in the table's text.</param>
    public readonly record struct BadValue(string Field, string Value, string TypeName, long Offset);
}
