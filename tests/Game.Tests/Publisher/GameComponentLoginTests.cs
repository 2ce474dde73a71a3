/*
 * Checks how GameComponent gets from InitSDK to a logged-in player. The callbacks are registered
 * first, the start-up result is handed to the main thread and begins the login there, and the
 * login's answer arrives on another thread before OnSDKInitOver is broadcast on the main one.
 * Tests add their listener before starting, wait with WaitFor for what should come, and call
 * Settle before claiming that nothing more came. They then read the recorded calls, the log lines,
 * the overlay and the static Player fields.
 */
using Engine.Core;
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Publisher;

/// <summary>
/// Player, GameComponent.Instance and the event manager are static, so test classes that use them
/// share this collection and xUnit does not run them side by side.
/// </summary>
[Collection("GameStatics")]
public sealed class GameComponentLoginTests : PublisherTest
{
    [Fact]
    public void StartUpAndLoginBroadcastOnTheMainThreadOnceForEachSuccessfulLogin()
    {
        var ready = new SdkInitOverListener(MainThread);
        var component = StartServices();
        // StartServices runs no frame, so the start-up result, which is carried over to the main
        // thread, cannot have been handled yet.
        Assert.Equal(SDKStateEnum.Initialising, component.SDKState);

        WaitFor(() => ready.Count == 1, "OnSDKInitOver");
        // Gives a surplus broadcast time to arrive before the count is checked.
        Settle();
        Assert.Equal(1, ready.Count);
        Assert.Equal(0, ready.OffMainThread);
        Assert.Equal(SDKStateEnum.Ready, component.SDKState);

        // The identifiers went where they belong.
        string openId = Services.Inner.StoredOpenId;
        Assert.StartsWith("visitor-", openId);
        Assert.Equal(openId, Player.UserID);
        Assert.Equal(openId, Services.Inner.UsageLogUserId);
        Assert.NotEqual("", Player.DeviceID);
        Assert.Contains($"login method=visitor success=True user={openId}", Services.Inner.UsageEvents);

        // Registration in the order given, then the start-up result's steps, then the login's.
        string[] expected =
        [
            "Initialise", "SetRealNameFailureCallback", "SetRealNameSuccessCallback", "SetPlayTimeCallback",
            "SetLoginSuccessCallback", "SetLoginFailureCallback",
            "RunOnMainThread",
            $"DebugLog:deviceID = {Player.DeviceID}--installID =  ",
            "Login",
            "LoadRewardVideo:1,reward_video_main,reward_video_backup,,0,0,False",
            "ShowToast:InitSuccess",
            "DebugLog:登录成功---openID:" + openId,
            "ShowToast:登录成功---openID:" + openId,
            "StoreOpenId:" + openId,
            "SetUsageLogUserId:" + openId,
            "ReportLoginEvent:visitor,True",
            "RunOnMainThread",
        ];
        // Calls builds a new array at each read, so one copy is kept for the count and the loop.
        var calls = Services.Calls;
        Assert.Equal(expected.Length, calls.Count);
        // Only beginnings are compared, because the device line goes on with an ssID that the test
        // cannot know beforehand. The count above is checked first, so neither list can run past
        // the other.
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], calls[i]);
        // Entry 7 is the device line, after six registrations (0 to 5) and the hand-over (6). It
        // is written before Login is called, and its user identifier is still blank.
        Assert.Matches(@"--ssID = [0-9a-f]+--userUniqueID=$", calls[7]);

        // The start-up's steps ran on the main thread; the login callback's on the services' own.
        var threads = Services.CallsWithThreads;
        // Single throws unless exactly one call matches, so this must come before the second login
        // below.
        Assert.Equal(MainThread, threads.Single(c => c.Call == "Login").Thread);
        Assert.NotEqual(MainThread, threads.Single(c => c.Call.StartsWith("StoreOpenId:")).Thread);

        // A second successful login (the callbacks stay registered) broadcasts again.
        Services.Login();
        WaitFor(() => ready.Count == 2, "the second OnSDKInitOver");
        Settle();
        Assert.Equal(2, ready.Count);
        Assert.Equal(0, ready.OffMainThread);
    }

    [Fact]
    public void AFailedLoginIsLoggedAndToastedAndTheStartUpWaitsUntilALaterLoginSucceeds()
    {
        // Set before the start, since the login follows from it without another step by the test.
        // One failure means that the next login succeeds.
        Settings.LoginFailures = 1;
        Settings.LoginFailureCode = 40001;
        Settings.LoginFailureMessage = "visitor login refused";
        var ready = new SdkInitOverListener(MainThread);
        var component = StartServices();

        const string text = "登录失败---code:40001---msg:visitor login refusedloginMode:NormalLogin";
        WaitFor(() => component.SDKState == SDKStateEnum.LoginFailed, "the failed login");
        Assert.Contains("DebugLog:" + text, Services.Calls);
        Assert.Contains("ShowToast:" + text, Services.Calls);
        Assert.Contains(LineTexts, line => line.Contains(text));
        // The recorded call shows only that the toast was asked for; frames must run before it
        // reaches the overlay, hence the wait.
        WaitFor(() => Services.Inner.Overlay.Toasts.Contains(text), "the failure toast");
        Settle();
        Assert.Equal(0, ready.Count);
        Assert.Equal("", Player.UserID);
        Assert.Equal(SDKStateEnum.LoginFailed, component.SDKState);
        Assert.DoesNotContain(Services.Calls, c => c.StartsWith("StoreOpenId:") || c.StartsWith("ReportLoginEvent:"));

        // A later login is enough to finish the start-up; InitSDK is not called again.
        Services.Login();
        WaitFor(() => ready.Count == 1, "OnSDKInitOver after the later login");
        Assert.Equal(SDKStateEnum.Ready, component.SDKState);
        Assert.Equal(0, ready.OffMainThread);
    }

    [Fact]
    public void StartUpThatNeverSucceedsAttemptsNoLogin()
    {
        Settings.InitSucceeds = false;
        var ready = new SdkInitOverListener(MainThread);
        var component = StartServices();
        // No broadcast marks a start-up that gave up, so the log line is what the test waits for.
        WaitFor(() => LineTexts.Any(l => l.Contains("start-up did not complete")), "the start-up to give up");
        Settle();
        // Compares whole entries, so the registration SetLoginSuccessCallback does not count as a
        // Login.
        Assert.DoesNotContain("Login", Services.Calls);
        Assert.Equal(0, ready.Count);
        // Giving up has no state of its own here: the component stays at Initialising.
        Assert.Equal(SDKStateEnum.Initialising, component.SDKState);
        Assert.Equal("", Player.DeviceID);
    }

    [Fact]
    public void TheTokenAppearsInNoLogLineToastOrStoredFile()
    {
        var ready = new SdkInitOverListener(MainThread);
        StartServices();
        WaitFor(() => ready.Count == 1, "OnSDKInitOver");
        // A second login yields a second token, so the search covers more than the first one.
        Services.Login();
        WaitFor(() => ready.Count == 2, "the second OnSDKInitOver");
        Host.RunFrames(2); // toasts from the login's thread reach the overlay
        // Writes the preferences out, so that the file search below sees what the game stored.
        Host.World.App!.Preferences.Save();

        var tokens = Services.Tokens;
        // Two different tokens were really recorded, so the loop below cannot pass by having
        // nothing to look for.
        Assert.Equal(2, tokens.Distinct().Count());
        string openId = Player.UserID;
        // The open identifier must be found in the log, the toasts and the files. That shows the
        // searches reach the right places, so a missing token means something.
        Assert.Contains(LineTexts, l => l.Contains("登录成功---openID:" + openId));
        Assert.Contains(Services.Inner.Overlay.Toasts, t => t.StartsWith("登录成功---openID:" + openId));
        string stored = string.Concat(Directory.EnumerateFiles(Host.World.App.PersistentDirectory, "*", SearchOption.AllDirectories)
            .Select(File.ReadAllText));
        Assert.Contains(openId, stored);
        foreach (string token in tokens)
        {
            // Looks through the context of a log entry as well as its message; a missing context
            // counts as empty text.
            Assert.DoesNotContain(Lines, l => l.Message.Contains(token) || (l.Context?.ToString() ?? "").Contains(token));
            Assert.DoesNotContain(Services.Calls, c => c.Contains(token));
            Assert.DoesNotContain(Services.Inner.Overlay.Toasts, t => t.Contains(token));
            Assert.DoesNotContain(token, stored);
            Assert.NotEqual(token, Player.UserID);
        }
    }

    [Fact]
    public void ALoginWithoutAnOpenIdentifierIsNoSuccess()
    {
        var ready = new SdkInitOverListener(MainThread);
        var component = StartServices();
        WaitFor(() => ready.Count == 1, "OnSDKInitOver");
        // A known value makes any overwriting by the refused login visible.
        Player.UserID = "before";

        // Calls the game's callback directly from a pool thread, with an empty open identifier and
        // a token. The recorder's token queue is bypassed on this route.
        var delivered = Task.Run(() => Services.LoginSuccess!(new Engine.Publisher.PublisherUser("", "t0ken"), Engine.Publisher.LoginMode.AccountSwitch));
        // Keeps frames running while the delivery is under way instead of blocking the main thread
        // on it.
        WaitFor(() => delivered.IsCompleted, "the delivery");
        Settle();
        Assert.Equal(1, ready.Count);
        Assert.Equal("before", Player.UserID);
        Assert.Contains(Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("without an open identifier"));
        Assert.Equal(SDKStateEnum.Ready, component.SDKState); // a ready game stays ready
    }

    [Fact]
    public void ASecondInitSdkIsIgnoredAndTheComponentSitsAtTheRootKeepingTheScreenAwake()
    {
        // The holder starts as a child, so a null parent afterwards shows that adding the
        // component moved it to the root.
        var parent = new SceneObject("UIRoot");
        var holder = new SceneObject("Publisher");
        holder.Transform.SetParent(parent.Transform);
        var component = holder.AddComponent<GameComponent>();
        Assert.Same(component, GameComponent.Instance);
        Assert.Null(holder.Transform.Parent);
        Assert.True(Host.World.App!.KeepScreenAwake);

        var ready = new SdkInitOverListener(MainThread);
        component.InitSDK();
        component.InitSDK();
        WaitFor(() => ready.Count == 1, "OnSDKInitOver");
        Settle();
        Assert.Equal(1, ready.Count);
        // Exactly one entry of each, so the second InitSDK neither initialised nor logged in
        // again.
        Assert.Single(Services.Calls, "Initialise");
        Assert.Single(Services.Calls, "Login");
        Assert.Contains(Lines, l => l.Severity == LogSeverity.Warning && l.Message.Contains("already been started"));
    }
}
