using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Timing;
using Log = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Measures the device with a fixed CPU load and picks the quality level from the time it took. Added at run time
/// by the content update on its first run, which waits for <see cref="Test"/>. Only the load itself runs on a
/// worker thread; everything else runs in this component's routine on the main thread.
/// </summary>
public sealed class DeviceScore : Component
{
    /// <summary>The load: fib(37) by plain recursion, about 24 million leaves.</summary>
    private const int BenchmarkN = 37;

    /// <summary>Times at or below these milliseconds earn the level above (a lower time is a faster device).</summary>
    internal const int HighMaxMilliseconds = 120;
    internal const int MiddleMaxMilliseconds = 200;

    /// <summary>Milliseconds to wait before the benchmark starts, so the start-up's first frames are not held up.</summary>
    public int Delay = 1000;

    /// <summary>The last benchmark time in milliseconds.</summary>
    public static int Score;

    /// <summary>Told the score when a benchmark ends.</summary>
    public static event Action<float>? OnGetScore;

    /// <summary>What the worker hands back: the milliseconds it took and the value it computed.</summary>
    public readonly record struct Result(int score, int fi);

    /// <summary>Forgets the last score and every listener.</summary>
    public static void Reset()
    {
        Score = 0;
        OnGetScore = null;
    }

    /// <summary>The benchmark, as a routine body: wait, run the load on a worker, then score and apply the level.</summary>
    public IEnumerator Test()
    {
        if (Delay > 0) yield return new WaitRealSeconds(Delay / 1000f);
        if (Determinism.Of(World).Enabled)
        {
            // A run that must be the same on any machine does not measure the machine: the pinned level, else Middle.
            var pinned = World.Rendering.Quality.IsPinned ? (QualityEnum)World.Rendering.Quality.Level : QualityEnum.Middle;
            Score = pinned switch
            {
                QualityEnum.High => HighMaxMilliseconds,
                QualityEnum.Low => MiddleMaxMilliseconds + 1,
                _ => MiddleMaxMilliseconds,
            };
            Publish();
            yield break;
        }

        long switchStart = Stopwatch.GetTimestamp();
        Task<Result> work = Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            int value = fib(BenchmarkN);
            return new Result((int)Stopwatch.GetElapsedTime(start).TotalMilliseconds, value);
        });
        yield return work;
        int withSwitch = (int)Stopwatch.GetElapsedTime(switchStart).TotalMilliseconds;

        if (!work.IsCompletedSuccessfully)
        {
            // Cannot happen for a pure computation, but a level from a missing measurement would be a guess.
            string reason = work.Exception?.GetBaseException().Message ?? "cancelled";
            Log.Error($"DeviceScore: the benchmark did not finish ({reason}); the quality level stays {Setting.Quality}");
            yield break;
        }

        Result result = work.Result;
        Score = result.score;
        Log.Info("Score: " + Score + "  fib: " + result.fi + "    " + withSwitch);
        Publish();
    }

    /// <summary>Tells the listeners the score and takes the level from it.</summary>
    private void Publish()
    {
        try
        {
            OnGetScore?.Invoke(Score);
        }
        catch (Exception e)
        {
            // A listener's fault must not cost the device its quality level.
            Log.Exception(e, this);
        }
        SetQuality(Score);
    }

    /// <summary>Maps a benchmark time to a level, stores it and hands it to the engine.</summary>
    public void SetQuality(float score)
    {
        QualityEnum level = score > MiddleMaxMilliseconds ? QualityEnum.Low
            : score > HighMaxMilliseconds ? QualityEnum.Middle
            : QualityEnum.High;
        Setting.SetQuality(level);
        var quality = World.Rendering.Quality;
        quality.Level = (int)level;
        Log.Info("机型档次：" + (QualityEnum)quality.Level);
    }

    /// <summary>
    /// The Fibonacci number of <paramref name="n"/> (fib(1) = fib(2) = 1; 0 for n below 1), by plain recursion:
    /// the recursion is the load.
    /// <para>Compiled fully optimised from its first call: left to tiered compilation, the one benchmark run of a
    /// launch starts in unoptimised code and is switched over part-way at a moment that varies, so one machine
    /// scored both sides of a threshold from launch to launch.</para>
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int fib(int n)
    {
        if (n < 1) return 0;
        if (n <= 2) return 1;
        return fib(n - 1) + fib(n - 2);
    }
}
