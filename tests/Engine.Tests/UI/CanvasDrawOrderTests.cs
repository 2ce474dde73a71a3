using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The drawing order is kept between frames and sorted again only when it may have changed; after every kind of
/// change it must be what a fresh sort gives: sorting order, then creation.
/// </summary>
public class CanvasDrawOrderTests : UIFixture
{
    private List<string> Order()
    {
        var into = new List<Canvas>();
        UISystem.Of(World).GetCanvasesInDrawOrder(into);
        return into.Select(c => c.SceneObject.Name).ToList();
    }

    private List<string> FreshSort() =>
        UISystem.Of(World).Canvases.OrderBy(c => c.SortingOrder).ThenBy(c => c.CreationSequence)
            .Select(c => c.SceneObject.Name).ToList();

    [Fact]
    public void TheKeptOrderFollowsEveryChange()
    {
        var a = MakeCanvas("A", 5);
        var b = MakeCanvas("B", 1);
        var c = MakeCanvas("C", 5);
        m_Host.RunFrames(1);
        Assert.Equal(["B", "A", "C"], Order());

        var steps = new (string What, Action Change)[]
        {
            ("an order written", () => a.SortingOrder = 0),
            ("an order written back", () => a.SortingOrder = 5),
            ("a tie broken by creation", () => b.SortingOrder = 5),
            ("a canvas disabled", () => c.Enabled = false),
            ("its object switched off", () => a.SceneObject.SetActive(false)),
            ("both back", () => { c.Enabled = true; a.SceneObject.SetActive(true); }),
            ("a canvas added below all", () => MakeCanvas("D", -3)),
            ("one destroyed", () => b.SceneObject.Destroy()),
            ("two orders swapped in one frame", () => (a.SortingOrder, c.SortingOrder) = (c.SortingOrder + 1, a.SortingOrder - 1)),
        };
        foreach (var (what, change) in steps)
        {
            change();
            m_Host.RunFrames(1);
            Assert.True(FreshSort().SequenceEqual(Order()), what + ": " + string.Join(",", Order()));
            // Asked again with nothing changed: the same.
            Assert.Equal(FreshSort(), Order());
        }
        Assert.Equal(["D", "C", "A"], Order());
    }
}
