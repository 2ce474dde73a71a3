/*
 * Checks start-up and login of the publisher services on headless hosts: which thread answers,
 * what identity outlives a run, how configured failures play out and where the settings come from.
 * Most tests build their services with Quick, which sets the answer delay to zero, and go through
 * InitAndLogin, which registers the success callback, starts the services and then posts Login to
 * the main thread. Answers arrive on other threads in real time, so tests poll shared variables
 * through RunUntil while it runs frames. Tests of what persists open several hosts in turn on one
 * temporary directory, each disposed before the next opens.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Publisher;
using Engine.Tests.Platform;
using static Engine.Tests.Publisher.PublisherTesting;

namespace Engine.Tests.Publisher;

public sealed class PublisherLoginTests
{
    /// <summary>
    /// The start-up callback is held open on an event, which makes the state between the callback
    /// starting and returning long enough to observe.
    /// </summary>
    [Fact]
    public void AnAnswerCountsAsUnderWayUntilItsCallbackHasReturned()
    {
        using var host = new HeadlessHost();
        var services = new PublisherServices(host.World, Quick(s => s.InitSucceeds = true));
        // The callback blocks on this until the test sets it. Its own limit of 10 s keeps a failed
        // assertion from leaving the worker thread blocked for good.
        using var release = new ManualResetEventSlim();
        services.Initialise(_ => release.Wait(TimeSpan.FromSeconds(10)));

        // Nothing is waited for between Initialise and this check, so it holds reliably only if
        // the answer is counted from the call itself and not from when a worker picks it up.
        Assert.True(services.IsAnswering);
        // The callback is still blocked, so the 20 ms run out and the wait reports false instead
        // of throwing.
        Assert.False(services.WaitUntilAnswered(TimeSpan.FromMilliseconds(20)));
        release.Set();
        Assert.True(services.WaitUntilAnswered(TimeSpan.FromSeconds(10)));
        Assert.False(services.IsAnswering);
        Assert.True(services.IsInitialised);
    }

    /// <summary>
    /// Two hosts run one after the other on one directory: the visitor and device identifiers must
    /// match across them, while the token and session identifier must differ.
    /// </summary>
    [Fact]
    public void StartUpAndLoginAnswerOnWorkerThreadsAndTheVisitorKeepsItsIdentifierAcrossHostsWithAFreshToken()
    {
        using var directory = new TempDirectory();
        var options = new HostOptions { PersistentDirectory = directory.Path };

        PublisherInitInfo? first = null;
        PublisherUser firstUser;
        using (var host = new HeadlessHost(options))
        {
            // The test's own thread is the one that runs the frames, so its id stands for the main
            // thread when the callbacks compare against it.
            int mainThread = Environment.CurrentManagedThreadId;
            var services = new PublisherServices(host.World, Quick(s => s.CallbackDelayMilliseconds = 20));
            var threads = new ConcurrentBag<string>();
            World? handedOverTo = null;
            LoginMode? mode = null;
            // InitAndLogin calls the extra login callback before it publishes the user, so both
            // thread entries and the mode are already set when it returns.
            firstUser = InitAndLogin(host, services, info =>
            {
                first = info;
                threads.Add("init:" + (Environment.CurrentManagedThreadId == mainThread));
                // World.Current is read inside the posted action, not in the callback, so it shows
                // which world is current where the action runs.
                services.RunOnMainThread(() => handedOverTo = World.Current);
            }, (_, m) =>
            {
                threads.Add("login:" + (Environment.CurrentManagedThreadId == mainThread));
                mode = m;
            });
            // InitAndLogin waits only for the login, so the posted action gets a wait of its own.
            RunUntil(host, () => handedOverTo is not null, "the main-thread hand-over");

            // A ConcurrentBag promises no order, so the entries are sorted first. False means the
            // callback ran on a thread other than the main one.
            Assert.Equal(["init:False", "login:False"], threads.Order());
            Assert.Same(host.World, handedOverTo);
            Assert.Equal(LoginMode.NormalLogin, mode);
            Assert.True(services.IsInitialised);
            Assert.StartsWith("visitor-", firstUser.OpenId);
            // At 6 bits a character, 256 bits need 42.67 characters, so unpadded base64 gives 43.
            Assert.Equal(43, firstUser.Token.Length); // 32 random bytes
            Assert.NotEqual("", first!.DeviceId);
            Assert.NotEqual("", first.InstallId);
            Assert.Equal("", first.UserUniqueId); // no one has logged in on this device yet
            // The caller stores the identifier itself; the second host must then read it back as
            // StoredOpenId.
            services.StoreOpenId(firstUser.OpenId);
        }

        // The first host is already disposed, so whatever this one knows of the visitor comes from
        // the directory.
        using (var host = new HeadlessHost(options))
        {
            var services = new PublisherServices(host.World, Quick());
            PublisherInitInfo? second = null;
            var user = InitAndLogin(host, services, info => second = info);

            Assert.Equal(firstUser.OpenId, user.OpenId);
            Assert.NotEqual(firstUser.Token, user.Token);
            Assert.Equal(first!.DeviceId, second!.DeviceId);
            Assert.Equal(first.InstallId, second.InstallId);
            Assert.NotEqual(first.SsId, second.SsId); // one per session
            Assert.Equal(firstUser.OpenId, second.UserUniqueId);
            Assert.Equal(firstUser.OpenId, services.StoredOpenId);

            // A second login in the same run is the same visitor with yet another token.
            PublisherUser? again = null;
            // The first login has been answered by now, so a value in this variable can only come
            // from the login started below.
            services.SetLoginSuccessCallback((u, _) => again = u);
            services.Login();
            // A worker thread writes the variable while this loop polls it; the volatile read
            // keeps the loop from reusing a stale null.
            RunUntil(host, () => Volatile.Read(ref again) is not null, "the second login");
            Assert.Equal(user.OpenId, again!.OpenId);
            Assert.NotEqual(user.Token, again.Token);
        }
    }

    /// <summary>
    /// The identifier has to survive the loss of the preferences, which works only if a second copy
    /// is kept. The last part spoils that copy as well.
    /// </summary>
    [Fact]
    public void TheVisitorKeepsItsIdentifierWhenThePreferencesAreDamaged()
    {
        using var directory = new TempDirectory();
        var options = new HostOptions { PersistentDirectory = directory.Path };
        string openId;
        using (var host = new HeadlessHost(options))
            openId = InitAndLogin(host, new PublisherServices(host.World, Quick())).OpenId;

        // The text breaks off inside a property name, so it cannot be parsed as JSON and no
        // identifier can be read from it.
        File.WriteAllText(Path.Combine(directory.Path, Preferences.FileName), "{ \"Publisher.Visitor");
        using (var host = new HeadlessHost(options))
            Assert.Equal(openId, InitAndLogin(host, new PublisherServices(host.World, Quick())).OpenId);

        // A copy that is not an identifier of this form is not taken.
        File.Delete(Path.Combine(directory.Path, Preferences.FileName));
        // With the preferences deleted and this file overwritten, neither holds the old identifier
        // any more. The text has the right prefix but path characters after it, so a check of the
        // prefix alone would let it through.
        File.WriteAllText(Path.Combine(directory.Path, PublisherServices.VisitorIdFileName), "visitor-../../etc");
        using (var host = new HeadlessHost(options))
            Assert.NotEqual(openId, InitAndLogin(host, new PublisherServices(host.World, Quick())).OpenId);
    }

    /// <summary>
    /// Follows two tokens through the places a login's data goes: log sink, log file, preferences,
    /// toasts, ToString and JSON. Each group of absence checks is paired with a check that the open
    /// identifier did arrive, since an empty log would pass the absence checks too.
    /// </summary>
    [Fact]
    public void TheTokenNeverReachesTheLogThePreferencesOrATextForm()
    {
        using var directory = new TempDirectory();
        var tokens = new List<string>();
        // Log entries can come from the login's worker thread as well as the main one, hence a
        // concurrent queue.
        var captured = new ConcurrentQueue<string>();
        string openId;
        using (var host = new HeadlessHost(new HostOptions { PersistentDirectory = directory.Path, LogToFile = true }))
        {
            host.World.Log.AddSink(entry => captured.Enqueue(entry.Message));
            var services = new PublisherServices(host.World, Quick());
            // What the game does with a login: log, toast and keep the open identifier, report the login.
            var user = InitAndLogin(host, services, onLogin: (u, _) =>
            {
                string text = "登录成功---openID:" + u.OpenId;
                // The identifier is logged here on purpose: finding it in engine.log later proves
                // that the file was really written.
                services.DebugLog(text);
                services.ShowToast(text);
                services.StoreOpenId(u.OpenId);
                services.SetUsageLogUserId(u.OpenId);
                services.ReportLoginEvent("visitor", true);
            });
            host.RunFrames(2); // the toast from the login's thread reaches the overlay
            tokens.Add(user.Token);
            openId = user.OpenId;

            PublisherUser? again = null;
            services.SetLoginSuccessCallback((u, _) => again = u);
            services.Login();
            RunUntil(host, () => Volatile.Read(ref again) is not null, "the second login");
            tokens.Add(again!.Token);

            Assert.DoesNotContain(user.Token, user.ToString());
            Assert.Contains(user.OpenId, user.ToString());
            // JsonSerializer writes public properties by default, so a plain Token property would
            // fail here.
            Assert.DoesNotContain(user.Token, JsonSerializer.Serialize(user));
            Assert.All(services.Overlay.Toasts, t => Assert.DoesNotContain(user.Token, t));
            Assert.Contains(services.UsageEvents, e => e.Contains(openId));
        }

        // The files are read after the host is disposed, so nothing is still writing to them or
        // waiting to be written.
        string log = File.ReadAllText(Path.Combine(directory.Path, "engine.log"));
        string preferences = File.ReadAllText(Path.Combine(directory.Path, Preferences.FileName));
        Assert.Contains(openId, log);
        Assert.Contains(openId, preferences);
        Assert.NotEmpty(captured);
        foreach (string token in tokens)
        {
            Assert.DoesNotContain(token, log);
            Assert.DoesNotContain(token, preferences);
            Assert.DoesNotContain(captured, message => message.Contains(token));
        }
        // Two different tokens show that the loop above really tested both logins and not one
        // value twice.
        Assert.Equal(2, tokens.Distinct().Count());
    }

    /// <summary>
    /// Traces the failure count: the login before start-up fails with -1, the first one after it
    /// uses up the single configured failure with code 7, the next succeeds, and with the count at
    /// -1 the last fails again.
    /// </summary>
    [Fact]
    public void ALoginConfiguredToFailReportsItsCodeUntilTheAttemptsToFailAreUsedUp()
    {
        using var host = new HeadlessHost();
        var services = new PublisherServices(host.World, Quick(s =>
        {
            s.LoginFailures = 1;
            s.LoginFailureCode = 7;
            s.LoginFailureMessage = "refused";
        }));
        var failures = new ConcurrentQueue<(int Code, string Message, LoginMode Mode)>();
        services.SetLoginFailureCallback((code, message, mode) => failures.Enqueue((code, message, mode)));
        // Raised on worker threads, so it is incremented with Interlocked and read with Volatile.
        int successes = 0;
        services.SetLoginSuccessCallback((_, _) => Interlocked.Increment(ref successes));

        // Before start-up there is no one to log in with.
        services.Login();
        RunUntil(host, () => failures.Count == 1, "the failure before start-up");
        // The code is -1 and not the configured 7, and the 7 still comes at the next login, so an
        // attempt before start-up does not use up a configured failure.
        Assert.Equal(-1, failures.Single().Code);

        bool initialised = false;
        services.Initialise(_ => initialised = true);
        RunUntil(host, () => Volatile.Read(ref initialised), "the start-up");
        services.Login();
        RunUntil(host, () => failures.Count == 2, "the configured failure");
        Assert.Equal((7, "refused", LoginMode.NormalLogin), failures.Last());
        Assert.Equal(0, Volatile.Read(ref successes));

        // The callbacks stay registered: the next attempt succeeds.
        services.Login();
        RunUntil(host, () => Volatile.Read(ref successes) == 1, "the later success");
        // The count stays at 2, so the successful attempt did not report a failure as well.
        Assert.Equal(2, failures.Count);

        // Failing every attempt.
        services.Settings.LoginFailures = -1;
        services.Login();
        RunUntil(host, () => failures.Count == 3, "the failure of every attempt");
        Assert.Equal(1, Volatile.Read(ref successes));
    }

    /// <summary>
    /// A callback that never comes cannot be waited for, so the log message that start-up gave up
    /// marks the moment from which its absence can be checked.
    /// </summary>
    [Fact]
    public void AStartUpConfiguredToFailNeverReportsSuccess()
    {
        using var host = new HeadlessHost();
        var messages = new ConcurrentQueue<string>();
        host.World.Log.AddSink(e => messages.Enqueue(e.Message));
        var services = new PublisherServices(host.World, Quick(s => s.InitSucceeds = false));
        bool called = false;
        services.Initialise(_ => called = true);
        RunUntil(host, () => messages.Any(m => m.Contains("start-up did not complete")), "the start-up to give up");
        // A few more frames give a wrongly posted callback the chance to run before the flag is
        // read.
        host.RunFrames(3);
        Assert.False(Volatile.Read(ref called));
        Assert.False(services.IsInitialised);
    }

    /// <summary>
    /// Of builds the services from the settings file, so each file is written before its host opens
    /// and a new host is needed to read the changed one.
    /// </summary>
    [Fact]
    public void SettingsComeFromTheFileInThePersistentDirectoryAndADamagedFileGivesTheDefaults()
    {
        using var directory = new TempDirectory();
        // The text has a comment, a trailing comma, mixed casing and an enum given by name.
        // System.Text.Json rejects a comment or trailing comma unless told otherwise, so the
        // loader must allow them.
        File.WriteAllText(directory.Combine(PublisherSettings.FileName), """
            // the stand-in's behaviour on this machine
            { "loginFailures": -1, "RealName": "Minor", "playTimeLimitAfterSeconds": 5, "callbackDelayMilliseconds": 0, }
            """);
        using (var host = new HeadlessHost(new HostOptions { PersistentDirectory = directory.Path }))
        {
            var services = (PublisherServices)PublisherServices.Of(host.World);
            Assert.Same(services, PublisherServices.Of(host.World));
            Assert.Equal(-1, services.Settings.LoginFailures);
            Assert.Equal(RealNameOutcome.Minor, services.Settings.RealName);
            Assert.Equal(5, services.Settings.PlayTimeLimitAfterSeconds);
            // This property is not in the file, so it keeps its default of true.
            Assert.True(services.Settings.InitSucceeds);
        }

        // Wrong in two ways: the object is never closed, and a word stands where a number belongs.
        File.WriteAllText(directory.Combine(PublisherSettings.FileName), """{ "loginFailures": "many" """);
        using (var host = new HeadlessHost(new HostOptions { PersistentDirectory = directory.Path }))
        {
            var errors = new List<string>();
            // The sink goes in before the first call of Of, because that call reads the file and
            // logs the error.
            host.World.Log.AddSink(e => errors.Add(e.Message));
            var services = (PublisherServices)PublisherServices.Of(host.World);
            Assert.Equal(0, services.Settings.LoginFailures);
            Assert.Contains(errors, e => e.Contains(PublisherSettings.FileName) && e.Contains("using the defaults"));
            // These settings did not come from Quick, so the delay is set to zero by hand before
            // logging in.
            services.Settings.CallbackDelayMilliseconds = 0;
            Assert.StartsWith("visitor-", InitAndLogin(host, services).OpenId);
        }
        // The damaged file is the user's to mend: left as it was.
        Assert.Contains("many", File.ReadAllText(directory.Combine(PublisherSettings.FileName)));
    }

    [Fact]
    public void OtherServicesCanBePutInPlaceForAWorld()
    {
        using var host = new HeadlessHost();
        var replacement = new PublisherServices(host.World, Quick());
        // Installed before the first call of Of on this world, so Of hands back this instance
        // instead of building one from the settings file.
        PublisherServices.Use(host.World, replacement);
        Assert.Same(replacement, PublisherServices.Of(host.World));
    }
}
