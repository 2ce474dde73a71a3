/*
 * Drives a headless host frame by frame until a content load ends, since a handle completes in a
 * frame and not on the worker.
 */
using TestTools;
using Engine.Content;
using Engine.Hosting;

namespace Engine.Tests.Content;

internal static class ContentFrames
{
    /// <summary>Runs frames until the handle is done (the load's worker runs meanwhile).</summary>
    public static ContentHandle<T> Finish<T>(this HeadlessHost host, ContentHandle<T> handle)
    {
        Frames.RunUntil(host, () => handle.IsDone, $"the end of {handle}", Frames.WorkerLimit);
        return handle;
    }

    public static T Loaded<T>(this HeadlessHost host, ContentHandle<T> handle)
    {
        host.Finish(handle);
        // The handle's error serves as the assertion message, so a load that fails unexpectedly
        // names its cause.
        Assert.True(handle.Status == ContentStatus.Succeeded, handle.Error);
        return handle.Result!;
    }
}
