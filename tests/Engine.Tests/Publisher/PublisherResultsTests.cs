using System.Collections.Concurrent;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Publisher;
using static Engine.Tests.Publisher.PublisherTesting;

namespace Engine.Tests.Publisher;

/// <summary>Real-name and play-time results, from the settings after a login and from the debug keys.</summary>
public sealed class PublisherResultsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ConcurrentQueue<string> m_Heard = new();
    private Key m_Press;

    public PublisherResultsTests()
    {
        // A key goes down after the input phase has copied last frame's keys, as a device would report it.
        m_Host.InputScript = input =>
        {
            foreach (Key key in new[] { Key.F7, Key.F8 }) input.SetKey(key, key == m_Press);
        };
    }

    public void Dispose() => m_Host.Dispose();

    private PublisherServices Services(Action<PublisherSettings> change)
    {
        var services = new PublisherServices(m_Host.World, Quick(change));
        services.SetRealNameSuccessCallback(adult => m_Heard.Enqueue($"real-name adult:{adult}"));
        services.SetRealNameFailureCallback((code, message) => m_Heard.Enqueue($"real-name failed:{code} {message}"));
        services.SetPlayTimeCallback(r => m_Heard.Enqueue($"play-time popup:{r.AutoPopup} left:{r.CanPlayTime}"));
        return services;
    }

    [Theory]
    [InlineData(RealNameOutcome.Adult, "real-name adult:True")]
    [InlineData(RealNameOutcome.Minor, "real-name adult:False")]
    [InlineData(RealNameOutcome.Failed, "real-name failed:3 no such person")]
    public void RealNameVerificationReportsTheConfiguredOutcomeAfterEachLogin(RealNameOutcome outcome, string heard)
    {
        var services = Services(s =>
        {
            s.RealName = outcome;
            s.RealNameFailureCode = 3;
            s.RealNameFailureMessage = "no such person";
        });
        InitAndLogin(m_Host, services);
        RunUntil(m_Host, () => !m_Heard.IsEmpty, "the real-name result");
        services.Login();
        RunUntil(m_Host, () => m_Heard.Count == 2, "the real-name result of the second login");
        Assert.Equal([heard, heard], m_Heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayTimeLimitComesAfterTheConfiguredTimeAndAnAutomaticNoticeIsAToast(bool autoPopup)
    {
        var services = Services(s =>
        {
            s.PlayTimeLimitAfterSeconds = 0.05;
            s.PlayTimeAutoPopup = autoPopup;
            s.PlayTimeRemaining = 120;
            // Frames run as fast as they can while the timer's thread works: a short toast could be gone again
            // before it is looked at.
            s.ToastSeconds = 3600;
        });
        InitAndLogin(m_Host, services);
        RunUntil(m_Host, () => !m_Heard.IsEmpty, "the play-time result");
        Assert.Equal($"play-time popup:{autoPopup} left:120", m_Heard.Single());

        // The notice comes from the timer's thread: once its answer has ended, the next frame has it shown.
        Assert.True(services.WaitUntilAnswered(TimeSpan.FromSeconds(10)));
        m_Host.RunFrames(2);
        Assert.Equal(autoPopup, services.Overlay.Toasts.Contains("今日游戏时间已用完"));
    }

    [Fact]
    public void DebugKeysReportRealNameAndThePlayTimeLimitOnDemand()
    {
        var services = Services(s =>
        {
            s.PlayTimeRemaining = 30;
            s.PlayTimeAutoPopup = false;
        });
        m_Press = Key.F7;
        m_Host.RunFrame();
        m_Press = Key.None;
        RunUntil(m_Host, () => !m_Heard.IsEmpty, "the real-name result of F7");
        Assert.Equal("real-name adult:True", m_Heard.Single()); // an adult when nothing is configured

        m_Press = Key.F8;
        m_Host.RunFrame();
        m_Press = Key.None;
        RunUntil(m_Host, () => m_Heard.Count == 2, "the play-time result of F8");
        Assert.Equal("play-time popup:False left:30", m_Heard.Last());

        // Keys off: nothing.
        services.Settings.DebugKeys = false;
        m_Press = Key.F7;
        m_Host.RunFrames(2);
        m_Press = Key.None;
        m_Host.RunFrames(3);
        Assert.Equal(2, m_Heard.Count);
    }
}
