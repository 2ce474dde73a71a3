/*
 * Tests how event templates behave once taken from a pool: which group is shown, which trigger
 * point a character gets and when the event is over. PoolOf builds a template of EventTriggerInfo
 * over EventGroup over EventItem, and Dequeue yields the live copy. Tests then go through the
 * group directly or through a GridInfo tile, where GetTriggerIndex asks for a point and
 * SetTriggerIndex claims it. The last test uses items and groups without a pool.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.MapStrip;

/// <summary>Event templates made live: a trigger info over groups of trigger points, taken from a pool.</summary>
[Collection("GameStatics")]
public sealed class EventTriggerTests : HostedTest
{
    /// <summary>
    /// Takes one number per group: PoolOf(3) makes one group of three points, PoolOf(2, 2, 2) three
    /// groups of two.
    /// </summary>
    private ResPool PoolOf(params int[] itemsPerGroup)
    {
        // The template stays unborn under an inactive holder, as a pool's template does.
        var holder = new SceneObject("Templates", Host.World);
        holder.SetActive(false);
        var root = new SceneObject("Event", Host.World);
        root.Transform.SetParent(holder.Transform, false);
        root.AddComponent<EventTriggerInfo>();
        for (int g = 0; g < itemsPerGroup.Length; g++)
        {
            var group = new SceneObject("Group" + g, Host.World);
            group.Transform.SetParent(root.Transform, false);
            group.AddComponent<EventGroup>();
            for (int i = 0; i < itemsPerGroup[g]; i++)
            {
                var item = new SceneObject("Item" + i, Host.World);
                item.Transform.SetParent(group.Transform, false);
                // Points lie at x = 1, 4, 7 and so on, uneven enough that the nearest one to a
                // test position is never a tie.
                item.Transform.LocalPosition = new Vector3(3 * i + 1, 0, 0);
                item.AddComponent<EventItem>();
            }
        }
        return new ResPool("Event", root);
    }

    [Fact]
    public void AGroupOfOnePointServesTheBoyOnceAndTheGirlAlways()
    {
        var info = (EventTriggerInfo)PoolOf(1).Dequeue()!;
        var group = info.CurEventGroup!;
        // The flag is true for the boy and false for the girl. Asking does not claim the point, so
        // both get index 0.
        Assert.Equal(0, group.GetTriggerIndex(Vector3.Zero, true));
        Assert.Equal(0, group.GetTriggerIndex(Vector3.Zero, false));
        group.OnEventEnd(0);
        // The ended point is spent for the boy, who gets -1 for none, while the girl is still sent
        // to it.
        Assert.Equal(-1, group.GetTriggerIndex(Vector3.Zero, true));
        Assert.Equal(0, group.GetTriggerIndex(Vector3.Zero, false));
        Assert.True(group.CheckEventOver());
    }

    [Fact]
    public void PointsAreClaimedNearestFirstAndTheFirstTriggerIsAnnouncedOnce()
    {
        var info = (EventTriggerInfo)PoolOf(3).Dequeue()!;
        var tile = new GridInfo(0, 0, Vector3.Zero);
        var row = new MapEvent { Sid = 5, Type = (int)MapEventTypeEnum.Felling, CostStrength = 9 };
        tile.TriggerInfo.Init(info, row);
        // Init shares the row's cost among the points: 9 / 3 = 3.
        Assert.Equal(3f, row.RealCostStrength);

        int triggers = 0;
        EventManager.OnTriggerEvent.AddEventHandler(_ => triggers++);
        // From x = 8 the nearest point is x = 7, index 2. Once that is claimed the next nearest is
        // x = 4, index 1.
        Assert.Equal(2, tile.GetTriggerIndex(new Vector3(8, 0, 0), true));
        tile.SetTriggerIndex(2);
        Assert.Equal(1, tile.GetTriggerIndex(new Vector3(8, 0, 0), false));
        tile.TriggerEvent(2);
        tile.TriggerEvent(1);
        Assert.Equal(1, triggers);
        Assert.False(tile.TriggerInfo.IsFirstTrigger());
    }

    [Fact]
    public void EachTakingFromThePoolShowsExactlyOneFreshGroup()
    {
        var pool = PoolOf(2, 2, 2);
        var seen = new HashSet<string>();
        for (int n = 0; n < 30; n++)
        {
            var info = (EventTriggerInfo)pool.Dequeue()!;
            // Inactive groups are included; otherwise the hidden ones would be missing and two
            // shown groups could not be told from one among three.
            var groups = info.SceneObject.GetComponentsInChildren<EventGroup>(includeInactive: true);
            Assert.Single(groups, g => g.SceneObject.ActiveSelf);
            Assert.True(info.CurEventGroup!.SceneObject.ActiveSelf);
            Assert.True(info.CurEventGroup.IsFirstTrigger);
            Assert.Empty(info.CurEventGroup.m_ArrivedIndex);
            seen.Add(info.CurEventGroup.Name);
            // Leaves a claim behind before returning, so the next taking fails the checks above if
            // the reset does not clear it.
            info.CurEventGroup.SetTriggerIndex(0);
            info.ReturnThis();
        }
        // With an even pick, 30 takings miss one of three groups about once in 64,000 runs.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void AnItemPastItsLastStageKeepsTheLastOneShownAndAnEmptyItemIsReported()
    {
        var item = new SceneObject("Bush", Host.World).AddComponent<EventItem>();
        var stages = Enumerable.Range(0, 3).Select(i => new SceneObject("Stage" + i, Host.World)).ToArray();
        item.m_GameObjects = stages;
        // Reset shows stage 0; the changes lead to 1, then 2, and the third has nowhere to go and
        // stays at 2.
        item.Reset();
        item.ChangeState();
        item.ChangeState();
        item.ChangeState();
        Assert.Equal(new[] { false, false, true }, stages.Select(s => s.ActiveSelf));

        var group = new SceneObject("Group", Host.World).AddComponent<EventGroup>();
        // The empty slot is reported under the name given to Reset, yet still counts as one event.
        group.m_EventItems = new EventItem?[] { null };
        group.Reset("Tree01");
        Assert.Contains("Tree01 上的EventGroup存在空的EventItem", Messages(Engine.Diagnostics.LogSeverity.Error));
        Assert.Equal(1, group.GetEventCount());
    }
}
