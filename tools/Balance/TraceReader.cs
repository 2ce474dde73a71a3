using System.Text.Json;
using GameFramwork;

namespace Balance;

/// <summary>
/// Cuts one game's trace (one JSON line per event, hit, buff and skill) into its level attempts. A game starts on
/// the first level (a fresh save); a won level moves it on, a lost one is played again. Lines before the first
/// level's start (the start-up) are not counted; a level still running when the trace stops is unfinished.
/// </summary>
public static class TraceReader
{
    private static readonly HashSet<string> s_BattleKinds = new(StringComparer.Ordinal)
    {
        nameof(MapEventTypeEnum.NormalBattle), nameof(MapEventTypeEnum.FlyBattle), nameof(MapEventTypeEnum.TetrapodsBattle),
        nameof(MapEventTypeEnum.WaterBattle), nameof(MapEventTypeEnum.Battle),
    };

    /// <summary>The attempts of the game of <paramref name="seed"/>, in order; bad lines are counted in <paramref name="badLines"/>.</summary>
    public static List<LevelAttempt> Read(TextReader trace, int seed, AwardTable table, out int badLines, int firstLevel = 1)
    {
        var attempts = new List<LevelAttempt>();
        LevelAttempt? current = null;
        double start = 0, last = 0;
        int level = firstLevel;
        badLines = 0;
        for (string? line = trace.ReadLine(); line is not null; line = trace.ReadLine())
        {
            if (line.Length == 0) continue;
            string name;
            double time;
            JsonElement args;
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                name = root.GetProperty("event").GetString() ?? "";
                time = root.GetProperty("time").GetDouble();
                args = root.TryGetProperty("args", out var a) ? a : default;
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // A line cut short by a killed game, or not ours: the rest of the trace still counts.
                badLines++;
                continue;
            }
            using (doc)
            {
                last = time;
                if (name == "OnLevelStart")
                {
                    if (current is not null) Close(current, LevelOutcome.Unfinished, time - start);
                    current = new LevelAttempt { Seed = seed, Level = level };
                    attempts.Add(current);
                    start = time;
                    continue;
                }
                if (current is null) continue;
                switch (name)
                {
                    case "OnLevelEnd":
                        bool won = args.ValueKind == JsonValueKind.Array && args.GetArrayLength() > 0 && args[0].ValueKind == JsonValueKind.True;
                        Close(current, won ? LevelOutcome.Won : LevelOutcome.Lost, time - start);
                        current = null;
                        if (won) level++;
                        break;
                    case "OnGetMapEventAward":
                        current.Awards++;
                        current.AwardAmount += First(args) is { ValueKind: JsonValueKind.Number } sid && sid.TryGetInt32(out int row)
                            ? table.AwardCount(row)
                            : 1;
                        break;
                    case "OnBattleStateChange":
                        if (First(args).ValueKind == JsonValueKind.True) current.Battles++;
                        break;
                    case "OnDequeueMapEvent":
                        if (First(args) is { ValueKind: JsonValueKind.String } kind && !s_BattleKinds.Contains(kind.GetString()!))
                            current.Activities++;
                        break;
                    case "PlayerDie":
                        // The boy's fall, reported two seconds later; a poisoned boy leaves no hit line.
                        Fall(current, boy: true);
                        break;
                    case "SkillRelease":
                        current.SkillsReleased++;
                        break;
                    case "BuffStart":
                        current.BuffsStarted++;
                        break;
                    case "Hit":
                        current.Hits++;
                        if (args.ValueKind == JsonValueKind.Object && Alive(args, "lifeBefore") == true && Alive(args, "lifeAfter") == false)
                        {
                            current.Kills++;
                            string target = args.TryGetProperty("target", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                            if (target.StartsWith("Boy", StringComparison.Ordinal)) Fall(current, boy: true);
                            else if (target.StartsWith("Girl", StringComparison.Ordinal)) Fall(current, boy: false);
                        }
                        break;
                }
            }
        }
        if (current is not null) Close(current, LevelOutcome.Unfinished, last - start);
        return attempts;
    }

    /// <summary>A fallen member stays down until the level ends, so each falls at most once an attempt.</summary>
    private static void Fall(LevelAttempt attempt, bool boy)
    {
        if (boy ? attempt.BoyFell : attempt.GirlFell) return;
        if (boy) attempt.BoyFell = true;
        else attempt.GirlFell = true;
        attempt.Deaths++;
    }

    private static void Close(LevelAttempt attempt, LevelOutcome outcome, double duration)
    {
        attempt.Outcome = outcome;
        attempt.Duration = Math.Max(0, duration);
    }

    private static JsonElement First(JsonElement args) =>
        args.ValueKind == JsonValueKind.Array && args.GetArrayLength() > 0 ? args[0] : default;

    /// <summary>Whether a large number of the hit line ({"Digits", "Value"}) is above nothing; null when it is not one.</summary>
    private static bool? Alive(JsonElement args, string name)
    {
        if (!args.TryGetProperty(name, out var number)) return null;
        if (number.ValueKind == JsonValueKind.Number) return number.GetDouble() > 0;
        if (number.ValueKind == JsonValueKind.Object && number.TryGetProperty("Value", out var value) && value.ValueKind == JsonValueKind.Number)
            return value.GetDouble() > 0;
        return null;
    }
}
