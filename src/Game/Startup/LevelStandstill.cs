using System.Globalization;
using System.Text;

namespace GameFramwork;

/// <summary>
/// Where a level that will not end stands: each party member's state and place, the battle flag and the event
/// at the head of the map's queue with its trigger points. Written to the log when an unattended run gives a level
/// up, so the log says why rather than only that it happened.
/// </summary>
public static class LevelStandstill
{
    public static string Describe()
    {
        var text = new StringBuilder();
        Member(text, "boy", PlayerBehaviour.BattlePlayer);
        Member(text, "girl", GirlBehaviour.BattlePlayer);
        Member(text, "pet", FightBehaviour.BattlePet);
        text.Append(CultureInfo.InvariantCulture, $"in battle {BattleSceneBehaviour.InBattle}; ");
        var map = Map.Instance;
        var next = map.GetNextEventGridInfo();
        if (next?.MapEvent is { } mapEvent)
            text.Append(CultureInfo.InvariantCulture,
                $"next event {mapEvent.EventType} (sid {mapEvent.Sid}) at {next.CenterPosition}, {map.RemainEventCount} left, triggers {next.TriggerInfo}");
        else text.Append("no event left in the queue");
        return text.ToString();
    }

    private static void Member(StringBuilder text, string role, FightBehaviour? member)
    {
        if (member == null)
        {
            text.Append(role).Append(" absent; ");
            return;
        }
        text.Append(CultureInfo.InvariantCulture,
            $"{role} {member.CurAIState?.GetType().Name ?? "no state"} at {member.Transform.Position}{(member.IsDie ? " (down)" : "")}; ");
    }
}
