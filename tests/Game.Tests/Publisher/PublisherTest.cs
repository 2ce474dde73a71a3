using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Publisher;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Publisher;

/// <summary>
/// A hosted test whose world has recording stand-in services that answer at once (still on pool threads), with
/// every log line kept from whichever thread wrote it. The services answer in real time while the headless frames
/// run on a driven clock, so waits for their answers are bounded in real time, never in frames.
/// </summary>
public abstract class PublisherTest : HostedTest
{
    protected PublisherTest()
    {
        Host.World.Log.AddSink(entry => Lines.Enqueue(entry));
        Settings = new PublisherSettings { CallbackDelayMilliseconds = 0, ToastSeconds = 30, RewardVideoSeconds = 0.5 };
        Services = new RecordingPublisherServices(new PublisherServices(Host.World, Settings));
        PublisherServices.Use(Host.World, Services);
        MainThread = Environment.CurrentManagedThreadId;
    }

    protected PublisherSettings Settings { get; }

    protected RecordingPublisherServices Services { get; }

    protected int MainThread { get; }

    /// <summary>Every log line, including those written on the services' threads.</summary>
    protected ConcurrentQueue<LogEntry> Lines { get; } = new();

    protected IEnumerable<string> LineTexts => Lines.Select(l => l.Message);

    /// <summary>Runs frames until <paramref name="condition"/> holds, failing after 10 s of real time.</summary>
    protected void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"timed out waiting for {what}");
            Host.RunFrame();
            Thread.Yield();
        }
    }

    /// <summary>
    /// Lets everything under way come to its end, so that what should not come has had its chance: waits for the
    /// services' answers on their threads (their completion, bounded generously in real time), then runs the frames
    /// that carry what they handed to the main thread, until no answer is under way any more.
    /// </summary>
    protected void Settle()
    {
        var clock = Stopwatch.StartNew();
        do
        {
            Assert.True(Services.Inner.WaitUntilAnswered(TimeSpan.FromSeconds(10)), "the services' answers did not end");
            // The continuation phase of the next frame runs what was handed over; a second for what that hands on.
            Host.RunFrames(2);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the services kept answering");
        } while (Services.Inner.IsAnswering);
    }

    /// <summary>The component as the start-up makes it: through the singleton, flagged, then started.</summary>
    protected GameComponent StartServices()
    {
        var component = GameComponent.Instance;
        component.IsSceneLoadOver = true;
        component.InitSDK();
        return component;
    }

    /// <summary>Counts broadcasts of <see cref="FramworkEventManager.OnSDKInitOver"/> and notes whether each came on the main thread.</summary>
    protected sealed class SdkInitOverListener
    {
        private int m_Count;
        private int m_OffMainThread;

        public SdkInitOverListener(int mainThread) => FramworkEventManager.OnSDKInitOver.AddEventHandler(() =>
        {
            if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref m_OffMainThread);
            Interlocked.Increment(ref m_Count);
        });

        public int Count => Volatile.Read(ref m_Count);

        public int OffMainThread => Volatile.Read(ref m_OffMainThread);
    }
}
