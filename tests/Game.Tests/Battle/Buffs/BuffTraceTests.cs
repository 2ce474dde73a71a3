/*
 * Writes a BuffTrace to a string while one fighter gains, stacks and loses buffs and then releases
 * a skill, and parses each written line as its own JSON object. The game steps all run inside the
 * using block, because disposing the trace ends the recording. The checks afterwards go by
 * position in the list, so the order of the calls in the block fixes the expected events.
 */
using System.Text.Json;
using GameFramwork;

namespace Game.Tests.Battle.Buffs;

/// <summary>The trace's lines for buffs and skill releases.</summary>
[Collection("GameStatics")]
public sealed class BuffTraceTests : BuffTest
{
    [Fact]
    public void StartStackEndAndReleaseAreLinesThatExplainThemselves()
    {
        BattleClock.Set(4f);
        var text = new StringWriter();
        var holder = Fighter(Row(r => r.MaxEnergy = 100f, new Weapon { Skill = new Skill { Sid = 31, TriggerType = 3 } }));
        holder.SceneObject.Name = "Wolf";
        holder.SetTarget(Fighter(Row()));
        using (var trace = new BuffTrace(Host.World, text))
        {
            var data = Data(9, "-0.1", "3", existTime: 3f, same: SameHanleTypeEnum.SuperPosition, sid: 12);
            Add(holder, data);
            BattleClock.Step(1f, holder);
            Add(holder, data);
            // The second layered application wrote two lines, BuffStack for the first buff and
            // BuffStart for the new one, so two buffs end here.
            holder.EnterBattle(); // every buff ends; the skills are installed
            Hp(holder).ChangeEnergy(100f);
            BattleClock.Step(0.1f, holder);
            holder.m_AIAttribute!.CheckAtkState();
            Assert.Equal(6, trace.Lines);
        }
        Add(holder, Data(7)); // no longer traced
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "BuffStart", "BuffStack", "BuffStart", "BuffEnd", "BuffEnd", "SkillRelease" },
            lines.Select(l => l.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.Equal("Wolf", l.GetProperty("args").GetProperty("holder").GetString()));

        // The layer was added one second into a three-second life, so an unrefreshed buff would
        // report 2 here, not 3.
        var stack = lines[1].GetProperty("args");
        Assert.Equal(12, stack.GetProperty("sid").GetInt32());
        Assert.Equal(2, stack.GetProperty("layers").GetInt32());
        Assert.Equal(3.0, stack.GetProperty("remainTime").GetDouble(), 4); // restarted by the layer
        Assert.Equal("ReduceAtkBuff", stack.GetProperty("kind").GetString());
        Assert.True(lines[0].TryGetProperty("frame", out _) && lines[0].TryGetProperty("time", out _));

        var release = lines[5].GetProperty("args");
        Assert.Equal(31, release.GetProperty("sid").GetInt32());
        Assert.Equal(100.0, release.GetProperty("energy").GetDouble());
        Assert.Equal("EnergySkill", release.GetProperty("kind").GetString());
    }
}
