namespace Engine.Raylib.Tests;

/// <summary>A test in a real window that keeps its persistent data in a folder of its own, removed at the end.</summary>
public abstract class WindowTest : IDisposable
{
    protected WindowTest(string name) =>
        m_Directory = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));

    protected readonly string m_Directory;

    public virtual void Dispose()
    {
        try { Directory.Delete(m_Directory, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
