/*
 * Checks the second output of SoakReport, which holds one line per level end and kind: the level
 * end's number, a component type's full name or a pool label, and a count. The test fills a
 * headless world with known components, opens the report, raises two level ends and compares the
 * counts.
 */
using Desktop;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using GameFramwork;

namespace Balance.Tests.Soak;

// The level-end event is static: the report tests hear each other's, so they run one at a time.
[Collection("SoakReport")]
public class SoakKindsTests
{
    [Fact]
    public void Every_level_end_counts_the_live_components_by_kind_and_each_pools_copies_out_and_parked()
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject("Panel", host.World);
        panel.AddComponent<UIRect>();
        panel.AddComponent<UIText>();
        var hidden = new SceneObject("Hidden", host.World);
        hidden.AddComponent<UIRect>();
        hidden.SetActive(false);
        var gone = new SceneObject("Gone", host.World);
        gone.AddComponent<UIText>();
        // The three copies share the pool "Number". Copies 0 and 1 are Reset and count as in use,
        // copy 2 is not and counts as parked.
        for (int i = 0; i < 3; i++)
        {
            var copy = new SceneObject("Copy" + i, host.World).AddComponent<Returnable>();
            copy.ResName = "Number";
            if (i < 2) copy.Reset();
        }
        host.RunFrames(2);
        // Gone is destroyed and a frame run before the report opens, so at the first level end
        // only Panel's UIText is left to count.
        gone.Destroy();
        host.RunFrames(1);

        var report = new StringWriter();
        var kinds = new StringWriter();
        using (new SoakReport(host.World, report, kinds))
        {
            EventManager.OnLevelEnd.BroadCastEvent(true);
            // Added between the two level ends, so UIRect goes from 2 (Panel and Hidden) to 3.
            new SceneObject("Later", host.World).AddComponent<UIRect>();
            host.RunFrames(1);
            EventManager.OnLevelEnd.BroadCastEvent(false);
        }
        var lines = kinds.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal(SoakReport.KindsHeader, lines[0]);
        // Keyed by level end and kind; ToDictionary throws on a repeated key, so a kind written
        // twice for one level end fails here.
        var counts = lines.Skip(1).Select(l => l.Split(',')).ToDictionary(f => (f[0], f[1]), f => int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture));
        // Inactive ones count, destroyed ones do not.
        Assert.Equal(2, counts[("1", typeof(UIRect).FullName!)]);
        Assert.Equal(3, counts[("2", typeof(UIRect).FullName!)]);
        Assert.Equal(1, counts[("1", typeof(UIText).FullName!)]);
        Assert.Equal(3, counts[("1", typeof(Returnable).FullName!)]);
        Assert.Equal(2, counts[("1", "pool Number in use")]);
        Assert.Equal(1, counts[("1", "pool Number parked")]);
        // One kind a line, in ordinal order, at each level end.
        var first = lines.Skip(1).Where(l => l.StartsWith("1,", StringComparison.Ordinal)).Select(l => l.Split(',')[1]).Where(k => !k.StartsWith("pool ", StringComparison.Ordinal)).ToList();
        Assert.Equal(first.OrderBy(k => k, StringComparer.Ordinal), first);
        Assert.Equal("soak.kinds.csv", Path.GetFileName(SoakReport.KindsPath(Path.Combine("out", "soak.csv"))));
    }
}
