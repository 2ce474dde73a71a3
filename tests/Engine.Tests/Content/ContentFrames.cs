using System.Diagnostics;
using Engine.Content;
using Engine.Hosting;

namespace Engine.Tests.Content;

internal static class ContentFrames
{
    /// <summary>Runs frames until the handle is done (the load's worker runs meanwhile); fails after 10 s.</summary>
    public static ContentHandle<T> Finish<T>(this HeadlessHost host, ContentHandle<T> handle)
    {
        var clock = Stopwatch.StartNew();
        while (!handle.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{handle} did not finish");
            host.RunFrame();
        }
        return handle;
    }

    public static T Loaded<T>(this HeadlessHost host, ContentHandle<T> handle)
    {
        host.Finish(handle);
        Assert.True(handle.Status == ContentStatus.Succeeded, handle.Error);
        return handle.Result!;
    }
}
