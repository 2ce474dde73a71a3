using System.Globalization;
using System.Numerics;
using GameFramwork;
using HotScripts.Save;

namespace HotScripts.Screens;

/// <summary>
/// What the party gathers in one level and what the level pays: the awards by kind (<see cref="MapEvent.AwardsType"/>,
/// counted <see cref="MapEvent.AwardCount"/> a time) and, for a won level, its coins (<see cref="MapInfo.Awards"/> ×
/// <see cref="MapInfo.AwardLevel"/>). At the level's end they go into the save; a watched video doubles the coins
/// once. The coins are kept in full digits.
/// </summary>
public sealed class LevelLedger
{
    private readonly SortedDictionary<int, long> m_Gathered = new();

    /// <summary>Awards gathered in the level, by award kind.</summary>
    public IReadOnlyDictionary<int, long> Gathered => m_Gathered;

    public long GatheredTotal { get; private set; }

    /// <summary>The coins the level paid at its end (0 for a lost level).</summary>
    public BigInteger LevelCoins { get; private set; }

    /// <summary>The level's coins have been doubled.</summary>
    public bool Doubled { get; private set; }

    /// <summary>A level begins: nothing gathered yet.</summary>
    public void BeginLevel()
    {
        m_Gathered.Clear();
        GatheredTotal = 0;
        LevelCoins = 0;
        Doubled = false;
    }

    public void OnAward(MapEvent? row)
    {
        if (row is null) return;
        long count = Math.Max(1, row.AwardCount);
        m_Gathered[row.AwardsType] = m_Gathered.GetValueOrDefault(row.AwardsType) + count;
        GatheredTotal += count;
    }

    /// <summary>A gain counted without a map event row: a player event's catch, felled wood, ore or fruit.</summary>
    public void OnGain(int kind, long count)
    {
        if (count <= 0) return;
        m_Gathered[kind] = m_Gathered.GetValueOrDefault(kind) + count;
        GatheredTotal += count;
    }

    /// <summary>The coins a won level pays: the sum of the numbers in its award field times its award level.</summary>
    public static BigInteger CoinsOf(MapInfo? level)
    {
        if (level is null) return 0;
        BigInteger sum = 0;
        foreach (var part in level.Awards.Split([',', ';', '|'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (BigInteger.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0) sum += n;
        return sum * Math.Max(1, level.AwardLevel);
    }

    /// <summary>At the level's end: the gathered awards (won or lost) and, for a won level, its coins go into <paramref name="record"/>.</summary>
    public void Commit(SaveRecord record, bool won, MapInfo? level)
    {
        foreach (var (kind, count) in m_Gathered) record.Awards[kind] = record.Awards.GetValueOrDefault(kind) + count;
        LevelCoins = won ? CoinsOf(level) : 0;
        record.Currency = (ParseCurrency(record.Currency) + LevelCoins).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the level's coins a second time; false when there is nothing to double or it was doubled already.</summary>
    public bool Double(SaveRecord record)
    {
        if (Doubled || LevelCoins <= 0) return false;
        Doubled = true;
        record.Currency = (ParseCurrency(record.Currency) + LevelCoins).ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The saved coins; a damaged figure counts as 0, logged.</summary>
    public static BigInteger ParseCurrency(string? digits)
    {
        if (string.IsNullOrEmpty(digits)) return 0;
        if (BigInteger.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= 0) return value;
        LogMgr.LogError($"LevelLedger: the saved coins \"{digits}\" are not a count; counted as 0");
        return 0;
    }
}
