using System.Collections;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// One configuration table: its rows in file order (<see cref="SampleList"/>, duplicates included) and by
/// <see cref="IJson.GetSid"/> (<see cref="SampleMap"/>, the first row of a sid wins). Filled once by the loader,
/// then only read. Count, enumeration, copying out and the positional index go through <see cref="SampleList"/>.
/// Main thread only; not synchronised.
/// </summary>
public class SampleContext : IReadOnlyList<IJson>, ICollection
{
    public readonly Dictionary<int, IJson> SampleMap = new();

    public readonly List<IJson> SampleList = new();

    public int Count => SampleList.Count;

    /// <summary>The table's name when the loader made it, so its messages say which table they are about.</summary>
    internal string? TableName { get; init; }

    public IJson this[int index] => SampleList[index];

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => SampleList;

    /// <summary>The stored row of <paramref name="sid"/>, or null (always null below 1). Shared: do not change it.</summary>
    public IJson? Get(int sid)
    {
        if (sid < 1) return null;
        return SampleMap.TryGetValue(sid, out var row) ? row : null;
    }

    /// <summary>A private copy of the row of <paramref name="sid"/> (<see cref="SampleFactory.Copy"/>), or null.</summary>
    public IJson? GetInstance(int sid) => SampleFactory.Copy(Get(sid));

    /// <summary>Lists the row and, unless its sid is taken already, maps it.</summary>
    public void Add(IJson? row)
    {
        if (row is null)
        {
            EngineLog.Error("Sample add err: a null row is not added");
            return;
        }
        int sid;
        try
        {
            sid = row.GetSid();
        }
        catch (Exception e)
        {
            EngineLog.Error("Sample add err:" + row.GetType().Name + ",?,err=" + e.Message);
            return;
        }
        SampleList.Add(row);
        if (!SampleMap.TryAdd(sid, row))
        {
            EngineLog.Error("Sample add err:" + row.GetType().Name + "," + sid +
                            ",err=An item with the same key has already been added. Key: " + sid);
        }
    }

    public void Combine(IEnumerable<IJson?>? rows)
    {
        if (rows is null)
        {
            EngineLog.Error(TableName is null ? "ICollection is null" : $"ICollection is null (table \"{TableName}\")");
            return;
        }
        if (rows is ICollection<IJson> known)
        {
            SampleList.EnsureCapacity(SampleList.Count + known.Count);
            SampleMap.EnsureCapacity(SampleMap.Count + known.Count);
        }
        foreach (var row in rows) Add(row);
    }

    /// <summary>First pass over the mapped rows (duplicates left only in the list take no part).</summary>
    public void Init() => VisitMapped(static row => row.Init(), nameof(IJson.Init));

    /// <summary>Second pass over the mapped rows: their <see cref="IJson.CloneInit"/>.</summary>
    public void InitOtherJson() => VisitMapped(static row => row.CloneInit(), nameof(IJson.CloneInit));

    public void CopyTo(IJson[] array, int index) => SampleList.CopyTo(array, index);

    void ICollection.CopyTo(Array array, int index) => ((ICollection)SampleList).CopyTo(array, index);

    public List<IJson>.Enumerator GetEnumerator() => SampleList.GetEnumerator();

    IEnumerator<IJson> IEnumerable<IJson>.GetEnumerator() => SampleList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => SampleList.GetEnumerator();

    private void VisitMapped(Action<IJson> pass, string passName)
    {
        foreach (var row in SampleMap.Values)
        {
            try
            {
                pass(row);
            }
            catch (Exception e)
            {
                // One broken row must not keep the rest of its table (or the other tables) from being set up.
                LogMgr.LogError($"SampleContext.{passName}: {row.GetType().Name} {SafeSid(row)} failed: {e}");
            }
        }
    }

    internal static string SafeSid(IJson row)
    {
        try
        {
            return row.GetSid().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            return "?";
        }
    }
}
