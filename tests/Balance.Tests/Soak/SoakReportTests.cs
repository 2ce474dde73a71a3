/*
 * Checks the main table of SoakReport by raising level ends in a headless world and reading back
 * the text: a header, then one numeric row per level end until the report is disposed.
 */
using Desktop;
using Engine.Hosting;
using GameFramwork;

namespace Balance.Tests.Soak;

[Collection("SoakReport")]
public class SoakReportTests
{
    [Fact]
    public void A_line_per_level_end_with_every_column_a_number()
    {
        using var host = new HeadlessHost();
        var text = new StringWriter();
        using (new SoakReport(host.World, text))
        {
            host.RunFrames(3);
            EventManager.OnLevelEnd.BroadCastEvent(true);
            host.RunFrames(2);
            EventManager.OnLevelEnd.BroadCastEvent(false);
        }
        // Released: a later level's end is not written.
        EventManager.OnLevelEnd.BroadCastEvent(true);
        var lines = text.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal(SoakReport.Header, lines[0]);
        Assert.Equal(3, lines.Length);
        int columns = SoakReport.Header.Split(',').Length;
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.Equal(columns, r.Length));
        // Parsed with the invariant culture, so a decimal comma cannot pass on a machine that uses
        // one; the cell is also the failure message.
        Assert.All(rows.SelectMany(r => r), cell => Assert.True(double.TryParse(cell, System.Globalization.CultureInfo.InvariantCulture, out _), cell));
        Assert.Equal(new[] { "1", "2" }, rows.Select(r => r[0]));
        // The second column is the event's argument: true is written as 1, false as 0.
        Assert.Equal(new[] { "1", "0" }, rows.Select(r => r[1]));
        Assert.True(long.Parse(rows[0][5], System.Globalization.CultureInfo.InvariantCulture) > 0);
    }
}
