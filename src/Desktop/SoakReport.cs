using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine.Core;
using GameFramwork;

namespace Desktop;

/// <summary>
/// A CSV line at every level's end of a long headless run: managed memory after a full collection, the world's
/// components and scene objects, the pools and the copies they hold, so leaks show as lines that keep growing after
/// the first levels. The full collection changes no game state; the real-time column is for the reader only.
/// With a second writer, every level's end also gets a line per component kind (<see cref="KindsHeader"/>), so a
/// growing total can be traced to the kinds that grow.
/// </summary>
public sealed class SoakReport : IDisposable
{
    public const string Header =
        "level,won,frame,game_time_s,real_time_s,managed_bytes,heap_bytes,gen0,gen1,gen2,components,objects,routines,pools,pooled_idle,pooled_copies,listeners,timers";

    public const string KindsHeader = "level,kind,count";

    private readonly World m_World;
    private readonly TextWriter m_Writer;
    private readonly TextWriter? m_KindsWriter;
    private readonly Dictionary<Type, int> m_Kinds = new();
    private readonly Dictionary<string, (int InUse, int Parked)> m_Pools = new(StringComparer.Ordinal);
    private readonly IRelease m_Handle;
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();

    /// <summary>Every game and framework event; their handlers are counted, as hooks left behind pile up there.</summary>
    private static readonly FEventRegisterBase[] s_Events = typeof(EventManager).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Concat(typeof(FramworkEventManager).GetFields(BindingFlags.Public | BindingFlags.Static))
        .Where(f => typeof(FEventRegisterBase).IsAssignableFrom(f.FieldType))
        .Select(f => (FEventRegisterBase)f.GetValue(null)!)
        .ToArray();
    private int m_Levels;

    public SoakReport(World world, TextWriter writer, TextWriter? kindsWriter = null)
    {
        m_World = world;
        m_Writer = writer;
        m_KindsWriter = kindsWriter;
        m_Writer.WriteLine(Header);
        m_Writer.Flush();
        if (m_KindsWriter is not null)
        {
            m_KindsWriter.WriteLine(KindsHeader);
            m_KindsWriter.Flush();
        }
        m_Handle = EventManager.OnLevelEnd.Subscribe(Write);
    }

    /// <summary>The kinds file beside a report: "soak.csv" gets "soak.kinds.csv".</summary>
    public static string KindsPath(string reportPath) => Path.ChangeExtension(reportPath, ".kinds.csv");

    /// <summary>Lines written so far, the header left out.</summary>
    public int Lines => m_Levels;

    private void Write(bool won)
    {
        m_Levels++;
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo();
        int pooledIdle = 0;
        foreach (var pool in ResLoader.m_ResPool.Values) pooledIdle += pool.Count;
        int objects = m_World.FindAll<Transform>(includeInactive: true).Count;
        // Every copy a pool made that still exists, queued or in use (the pools' templates among them).
        int copies = m_World.FindAll<Returnable>(includeInactive: true).Count;
        int listeners = 0;
        foreach (var e in s_Events) listeners += e.HandlerCount;
        // Found, not made: the report must not create the timer manager of a game that has none.
        int timers = 0;
        if (m_World.FindFirst<TimeEventManager>() is { } manager)
            lock (manager.mEvents) timers = manager.mEvents.Count;
        m_Writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{m_Levels},{(won ? 1 : 0)},{m_World.Clock.FrameCount},{m_World.Clock.TimeAsDouble:0.###},{m_Clock.Elapsed.TotalSeconds:0.###}," +
            $"{managed},{info.HeapSizeBytes},{GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)}," +
            $"{m_World.ComponentCount},{objects},{m_World.Routines.Count},{ResLoader.m_ResPool.Count},{pooledIdle},{copies},{listeners},{timers}"));
        m_Writer.Flush();
        if (m_KindsWriter is not null) WriteKinds();
    }

    /// <summary>Live components by kind (full type name, in ordinal order), inactive and pooled ones included.</summary>
    private void WriteKinds()
    {
        m_Kinds.Clear();
        foreach (var c in m_World.FindAll<Component>(includeInactive: true))
            m_Kinds[c.GetType()] = m_Kinds.GetValueOrDefault(c.GetType()) + 1;
        foreach (var (type, count) in m_Kinds.Select(k => (Name: k.Key.FullName ?? k.Key.Name, k.Value)).OrderBy(k => k.Name, StringComparer.Ordinal))
            m_KindsWriter!.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m_Levels},{type},{count}"));
        // Per pool, the copies in use (not returned) and parked: a pool whose in-use count at a level's end keeps
        // growing has copies that never go back; one whose parked count grows only met a larger peak.
        m_Pools.Clear();
        foreach (var copy in m_World.FindAll<Returnable>(includeInactive: true))
        {
            var (inUse, parked) = m_Pools.GetValueOrDefault(copy.ResName);
            m_Pools[copy.ResName] = copy.m_Return ? (inUse, parked + 1) : (inUse + 1, parked);
        }
        foreach (var (name, (inUse, parked)) in m_Pools.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            m_KindsWriter!.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m_Levels},pool {name} in use,{inUse}"));
            m_KindsWriter!.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m_Levels},pool {name} parked,{parked}"));
        }
        m_KindsWriter!.Flush();
    }

    public void Dispose()
    {
        m_Handle.Release();
        m_Writer.Flush();
        m_KindsWriter?.Flush();
    }
}
