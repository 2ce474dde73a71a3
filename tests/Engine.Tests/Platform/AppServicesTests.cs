/*
 * Exercises the platform services a world offers through its App: opening addresses, folders,
 * version, quitting, the log file, platform calls and the system language. The constructor builds
 * a host on a temporary folder, adds a sink that collects log entries, and swaps in an opener that
 * only records, so no test starts a browser. Tests then call App and check both the result and
 * what was logged. The desktop opener is checked through its start info alone, without launching
 * it.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class AppServicesTests : IDisposable
{
    private readonly TempDirectory m_Dir = new();
    /// <summary>
    /// Built in the constructor because its options need m_Dir, which a field initializer cannot
    /// read.
    /// </summary>
    private readonly HeadlessHost m_Host;
    private readonly List<LogEntry> m_Log = new();
    private readonly RecordingOpener m_Opener = new();

    public AppServicesTests()
    {
        m_Host = new HeadlessHost(new HostOptions { PersistentDirectory = m_Dir.Combine("data") });
        m_Host.World.Log.AddSink(m_Log.Add);
        // App reads through m_Host, so this works only after the host has been assigned.
        App.UrlOpener = m_Opener;
    }

    private AppServices App => m_Host.World.App!;

    public void Dispose()
    {
        // The host goes first: shutting down can still save preferences into the folder that the
        // next line deletes.
        m_Host.Dispose();
        m_Dir.Dispose();
    }

    /// <summary>
    /// Pairs an input with the exact text the opener should receive, or null where OpenUrl must
    /// refuse. Accepted addresses arrive in normalized form: scheme and host in lower case, a bare
    /// host given a trailing slash, and a port such as 8443 kept.
    /// </summary>
    public static TheoryData<string, string?> Addresses => new()
    {
        { "http://example.com", "http://example.com/" },
        { "https://example.com/store?id=7&ch=a", "https://example.com/store?id=7&ch=a" },
        { "HTTPS://Example.COM:8443/x", "https://example.com:8443/x" },
        // Shell syntax inside a valid address is just characters of the address, escaped where the grammar says so.
        { "https://x/; rm -rf /", "https://x/;%20rm%20-rf%20/" },
        { "https://x/$(reboot)`id`|y&z", "https://x/$(reboot)%60id%60%7Cy&z" },
        // A space cannot be part of a host name, so this one is not an address at all.
        { "https://x; rm -rf /", null },
        { "file:///etc/passwd", null },
        { "javascript:alert(1)", null },
        { "mailto:someone@example.com", null },
        { "ftp://example.com/", null },
        { "/relative/path", null },
        { "relative/path", null },
        { "https:///no-host", null },
        { "https://example.com/\nxdg-open evil", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void OpenUrlPassesOnlyHttpAddressesAsOneArgument(string address, string? opened)
    {
        bool result = App.OpenUrl(address);

        Assert.Equal(opened is not null, result);
        if (opened is null)
        {
            // A refusal has to happen before the opener is reached, and leaves an error in the
            // log.
            Assert.Empty(m_Opener.Opened);
            Assert.Contains(m_Log, e => e.Severity == LogSeverity.Error && e.Message.StartsWith("OpenUrl refused"));
        }
        else
        {
            // Comparing the whole list shows that the opener was called once, with the normalized
            // address and not the raw input.
            Assert.Equal(new[] { opened }, m_Opener.Opened);
            Assert.DoesNotContain(m_Log, e => e.Severity >= LogSeverity.Error);
        }
    }

    [Fact]
    public void TheDesktopOpenerStartsNoShell()
    {
        var info = DesktopUrlOpener.CreateStartInfo("https://x/;%20rm%20-rf%20/");
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute of the address itself: the http(s) association, no command interpreter.
            Assert.Equal("https://x/;%20rm%20-rf%20/", info.FileName);
            return;
        }

        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        // The address is a single list element, and Arguments stays empty, so no combined command
        // line exists that could be split at its characters.
        Assert.Equal(new[] { "https://x/;%20rm%20-rf%20/" }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void AFailingOpenerIsLoggedNotThrown()
    {
        // Replaces the recorder set in the constructor, for this test's host only.
        App.UrlOpener = new ThrowingOpener();

        Assert.False(App.OpenUrl("https://example.com/"));
        // The exception's own message must reach the log, since the caller gets nothing but false.
        Assert.Contains(m_Log, e => e.Severity == LogSeverity.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void HostComposesTheServicesFromItsOptions()
    {
        Assert.Equal(m_Dir.Combine("data"), App.PersistentDirectory);
        // Checked after PersistentDirectory has been read above; a host whose services go unused
        // leaves its folder uncreated, as PreferencesTests checks.
        Assert.True(Directory.Exists(m_Dir.Combine("data")));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Packaged"), App.PackagedDirectory);
        Assert.Equal(Path.Combine(m_Dir.Combine("data"), "preferences.json"), App.Preferences.FilePath);
        Assert.False(string.IsNullOrEmpty(App.Version));
        // In a semantic version a plus sign starts the build metadata, which Version must not
        // carry.
        Assert.DoesNotContain("+", App.Version);
        if (OperatingSystem.IsLinux()) Assert.Equal("Linux", App.PlatformName);

        App.Quit();
        Assert.True(m_Host.World.QuitRequested);
        // RunFrames returns the number of frames run, and a requested quit stops it before the
        // first of the five.
        Assert.Equal(0, m_Host.RunFrames(5));
    }

    [Fact]
    public void LogToFileWritesEngineLogInThePersistentDirectory()
    {
        string dir = m_Dir.Combine("logged");
        // The using block disposes the host before the file is read, so the log is finished and
        // closed by then.
        using (var host = new HeadlessHost(new HostOptions { PersistentDirectory = dir, LogToFile = true }))
            host.World.Log.Warning("written to the file");

        Assert.Contains("written to the file", File.ReadAllText(Path.Combine(dir, "engine.log")));
    }

    [Fact]
    public void CallPlatformMethodIsALoggedNoOp()
    {
        App.CallPlatformMethod("com.example.MainActivity", "ShowAd", "reward", 3);

        // Arguments appear in call order, joined by a comma and a space, at Normal severity
        // because the call is no error.
        Assert.Contains(m_Log, e => e.Severity == LogSeverity.Normal && e.Message.Contains("ShowAd(reward, 3)"));
    }

    /// <summary>
    /// Hyphen and underscore forms both work, and an encoding or modifier such as .UTF-8@latin is
    /// ignored. For Chinese, the script or the region picks the variant: CN and SG give simplified,
    /// TW and HK traditional, and plain zh stays Chinese. Names without a known language give
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("vi_VN.UTF-8@latin", SystemLanguage.Vietnamese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko", SystemLanguage.Korean)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void SystemLanguageFromTheLocaleName(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, LocaleLanguage.FromName(locale));

    /// <summary>
    /// Returns true as a working opener would, so OpenUrl's result depends on its own checks.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        public bool Open(string address) => throw new InvalidOperationException("boom");
    }
}
