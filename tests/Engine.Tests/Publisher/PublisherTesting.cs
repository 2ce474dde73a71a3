using System.Diagnostics;
using Engine.Hosting;
using Engine.Publisher;

namespace Engine.Tests.Publisher;

/// <summary>Settings that answer at once (still on pool threads), and waiting for those answers while frames run.</summary>
internal static class PublisherTesting
{
    public static PublisherSettings Quick(Action<PublisherSettings>? change = null)
    {
        var settings = new PublisherSettings { CallbackDelayMilliseconds = 0, ToastSeconds = 1, RewardVideoSeconds = 2 };
        change?.Invoke(settings);
        return settings;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; the services' threads answer in real time, so this gives up after 10 s.</summary>
    public static void RunUntil(Host host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"timed out waiting for {what}");
            host.RunFrame();
            Thread.Yield();
        }
    }

    /// <summary>Start-up, then a login started from the main thread as the game does; the user of the first successful login.</summary>
    public static PublisherUser InitAndLogin(Host host, PublisherServices services, Action<PublisherInitInfo>? onInit = null,
        Action<PublisherUser, LoginMode>? onLogin = null)
    {
        PublisherUser? user = null;
        services.SetLoginSuccessCallback((u, mode) =>
        {
            onLogin?.Invoke(u, mode);
            Volatile.Write(ref user, u);
        });
        services.Initialise(info =>
        {
            onInit?.Invoke(info);
            services.RunOnMainThread(services.Login);
        });
        RunUntil(host, () => Volatile.Read(ref user) is not null, "the login");
        return user!;
    }
}
