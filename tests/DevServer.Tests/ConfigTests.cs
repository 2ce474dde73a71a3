/*
 * Checks how the development server takes its settings, from the JSON rules and from the command
 * line. Bad input must be refused by the parsers with a ConfigException that names the mistake,
 * before a server exists. The last two tests start a real server on a free port over a temporary
 * directory, to see a start-up warning and the address put into a content answer.
 */
using GameFramwork;

namespace DevServer.Tests;

public sealed class ConfigTests
{
    // Each mistake stops the start with a message that names what to fix.
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[]", "one JSON object")]
    [InlineData("""{ "rule": [] }""", "unknown key 'rule'")]
    [InlineData("""{ "rules": [ { "clientVersion": "1", "answer": "nothing" } ] }""", "rule 1: 'answer' is 'nothing'")]
    [InlineData("""{ "rules": [ { "clientVersion": "1" } ] }""", "rule 1: 'answer' is missing")]
    [InlineData("""{ "rules": [ { "answer": "none" }, { "answer": "content" } ] }""", "rule 2: 'contentVersion'")]
    [InlineData("""{ "rules": [ { "answer": "content", "contentVersion": "../1.1.62" } ] }""", "'contentVersion'")]
    [InlineData("""{ "rules": [ { "answer": "content", "contentVersion": "1.1/62" } ] }""", "'contentVersion'")]
    [InlineData("""{ "rules": [ { "answer": "content", "contentVersion": "1.1.62?x=1" } ] }""", "'contentVersion'")]
    [InlineData("""{ "rules": [ { "answer": "app", "url": "file:///etc/passwd" } ] }""", "http or https")]
    [InlineData("""{ "rules": [ { "answer": "app", "url": "javascript:alert(1)" } ] }""", "http or https")]
    [InlineData("""{ "rules": [ { "answer": "app", "url": "/relative" } ] }""", "http or https")]
    [InlineData("""{ "rules": [ { "answer": "none", "force": true } ] }""", "takes no other keys")]
    [InlineData("""{ "rules": [ { "answer": "none", "force": "yes" } ] }""", "'force' must be true or false")]
    [InlineData("""{ "rules": [ { "answer": "none", "clientVersion": [] } ] }""", "empty list")]
    [InlineData("""{ "rules": [ { "answer": "none", "clientVersion": 1 } ] }""", "string or an array")]
    [InlineData("""{ "rules": [ { "answer": "none", "clinetVersion": "1" } ] }""", "unknown key 'clinetVersion'")]
    [InlineData("""{ "default": { "answer": "none", "platform": "android_x" } }""", "'default': unknown key 'platform'")]
    [InlineData("""{ "xorModulus": 256 }""", "'xorModulus'")]
    [InlineData("""{ "xorModulus": 0 }""", "'xorModulus'")]
    public void BadRulesAreRefusedWithTheReason(string json, string reason)
    {
        // Assert.Throws accepts this exact type only, so a JSON parser's own exception escaping
        // from Parse would fail the test. Rules are counted from 1 in the messages: when the
        // second of two rules lacks its contentVersion, the text says rule 2.
        var e = Assert.Throws<ConfigException>(() => ServerConfig.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// 65536 is one above the highest port. Port 0 is not among the refused values, since it asks
    /// the system for a free port and the tests below rely on it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--port", "65536" }, "not a port number")]
    [InlineData(new[] { "--port", "-1" }, "not a port number")]
    [InlineData(new[] { "--base-url", "ftp://host" }, "http or https")]
    [InlineData(new[] { "--base-url", "http://host/patch-1" }, "/patch-")]
    [InlineData(new[] { "--bind", "0.0.0.0" }, "unknown argument '--bind'")]
    public void BadArgumentsAreRefusedWithTheReason(string[] args, string reason)
    {
        var e = Assert.Throws<ConfigException>(() => DevServerOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// A rule may name a version whose patch directory does not exist: the server still starts and
    /// only warns.
    /// </summary>
    [Fact]
    public async Task MissingPatchDirectoryIsWarnedAboutAtStartUp()
    {
        string dir = Directory.CreateTempSubdirectory("devserver-config-").FullName;
        try
        {
            // The configuration lies in the same directory that serves as the patches directory,
            // which therefore exists but holds no patch-2.0.0.
            string config = Path.Combine(dir, "rules.json");
            File.WriteAllText(config, """{ "default": { "answer": "content", "contentVersion": "2.0.0" } }""");
            var warnings = new StringWriter();

            // The warning must have been written by the time StartAsync returns, as no request is
            // made. Leaving the block stops the server, so the directory is deleted only after
            // that.
            await using (await DevServerHost.StartAsync(new DevServerOptions { Port = 0, ConfigPath = config, PatchesDir = dir }, warnings))
            {
                Assert.Contains("patch-2.0.0", warnings.ToString());
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task BaseUrlIsTheAddressContentAnswersGive()
    {
        string dir = Directory.CreateTempSubdirectory("devserver-config-").FullName;
        try
        {
            string config = Path.Combine(dir, "rules.json");
            File.WriteAllText(config, """{ "default": { "answer": "content", "contentVersion": "1.1.62" } }""");
            // An emulator reaches the host's loopback by another address than the one listened on.
            var options = DevServerOptions.Parse(["--port", "0", "--config", config, "--base-url", "http://10.0.2.2:5080/"]);
            // Disposed at the end of the try block, which puts the server's stop before the
            // deletion in the finally block.
            await using DevServerHost host = await DevServerHost.StartAsync(options);
            using var client = new HttpClient();

            // The request goes to the address the server really listens on; the base URL is only
            // text for the answer and is never contacted.
            string body = await client.GetStringAsync(host.Address + "/GetVersion?Platform=android_test&ClientVersion=1.0.0");

            // The body is scrambled and has to be decoded before it can be searched. The base URL
            // was given with a trailing slash, yet a single slash must stand before "patches" in
            // the result.
            Assert.Contains("\"VersionResult\":\"http://10.0.2.2:5080/patches/patch-1.1.62\"", ToolKit.XORDecrypt(body));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
