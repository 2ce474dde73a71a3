using System.Buffers;

namespace GameFramwork;

/// <summary>
/// The reading of one table on a worker: unscrambling and parsing into objects of its class. What the worker
/// finds wrong is kept in <see cref="Problems"/> for the loader to log on the main thread, where the rows are then
/// added and initialised.
/// </summary>
internal sealed class TableJob
{
    private readonly Engine.Core.World? m_World;
    private readonly int m_StartFrame;

    private TableJob(string name, Type rowType, bool isScriptClass, Task<List<object>>? rows)
    {
        m_World = Engine.Core.World.Current;
        m_StartFrame = m_World?.Clock.FrameCount ?? 0;
        Name = name;
        RowType = rowType;
        IsScriptClass = isScriptClass;
        Rows = rows;
    }

    public string Name { get; }

    public Type RowType { get; }

    /// <summary>The class comes from the script assembly; its objects may need their adaptor.</summary>
    public bool IsScriptClass { get; }

    /// <summary>The parsed objects in file order; faulted when the table does not parse.</summary>
    public Task<List<object>>? Rows { get; }

    public List<TableProblem> Problems { get; } = new();

    private bool m_Waited;

    /// <summary>The reading has ended. In a run that must be the same on any machine it is seen no earlier than the
    /// frame after the one that started it (however fast the worker), unless <see cref="Wait"/>ed for.</summary>
    public bool IsDone => Rows is null || (Rows.IsCompleted && (m_Waited || m_World is null ||
        !Engine.Timing.Determinism.Of(m_World).Enabled || m_World.Clock.FrameCount > m_StartFrame));

    /// <summary>Blocks until the reading has ended (a fault is left for the loader to take with the rows).</summary>
    public void Wait()
    {
        try
        {
            Rows?.Wait();
        }
        catch (AggregateException)
        {
        }
        m_Waited = true;
    }

    /// <param name="key">The scrambling key, or null for a plain table.</param>
    public static TableJob Start(string name, Type rowType, bool isScriptClass, byte[] bytes, int? key)
    {
        TableJob? job = null;
        var rows = new Task<List<object>>(() =>
        {
            if (key is not { } k) return TableReader.Read(name, bytes, rowType, job!.Problems);
            // The plain text is needed only while it is read: a pooled buffer, not a second copy of every table.
            byte[] plain = ArrayPool<byte>.Shared.Rent(bytes.Length);
            try
            {
                var text = plain.AsSpan(0, bytes.Length);
                bytes.CopyTo(text);
                TableScrambler.ApplyInPlace(text, k);
                return TableReader.Read(name, text, rowType, job!.Problems);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(plain);
            }
        });
        job = new TableJob(name, rowType, isScriptClass, rows);
        rows.Start(TaskScheduler.Default);
        // A run that must be the same on any machine sees every job done in the next frame.
        if (job.m_World is { } world) Engine.Timing.Determinism.Of(world).Track(rows);
        return job;
    }
}
