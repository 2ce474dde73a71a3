using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using GameFramwork;

namespace DevServer.Tests;

/// <summary>
/// A server on a free loopback port over a temporary patches directory, shared by the tests of a class and
/// stopped after them. Beside the patches directory lies a secret file that no request may reach.
/// </summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public const string Secret = "not for clients";

    public const string Rules = """
        {
          // first match wins
          "rules": [
            { "clientVersion": "1.0.0", "answer": "none" },
            { "platform": "android_beta", "clientVersion": "0.9.0", "answer": "content", "contentVersion": "1.1.62", "force": true },
            { "clientVersion": ["0.9.0", "0.9.1"], "answer": "content", "contentVersion": "1.1.62" },
            { "clientVersion": "0.8.0", "answer": "app", "url": "https://example.com/get", "notice": "请更新到新版本", "force": true },
            { "platform": "ios_test", "answer": "app", "url": "http://example.com/ios" },
          ],
          "default": { "answer": "content", "contentVersion": "1.1.061" },
        }
        """;

    private DevServerHost? m_Host;

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "devserver-tests-" + Guid.NewGuid().ToString("N"));

    public string PatchesDir => Path.Combine(Dir, "patches");

    public Uri Address { get; private set; } = null!;

    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };

    public byte[] PatchBytes { get; } = [.. Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7 + (i >> 8)))];

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(PatchesDir, "patch-1.1.62"));
        Directory.CreateDirectory(Path.Combine(Dir, "outside"));
        File.WriteAllText(Path.Combine(Dir, "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(Dir, "outside", "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(PatchesDir, "patch-1.1.62", "bundleInfo.txt"), "<BundleInfo><Version>1.1.62</Version></BundleInfo>");
        File.WriteAllBytes(Path.Combine(PatchesDir, "patch-1.1.62", "ui.bundle.patch"), PatchBytes);
        // Links out of the directory, to a file and to a directory: neither may be followed.
        File.CreateSymbolicLink(Path.Combine(PatchesDir, "patch-1.1.62", "link.txt"), Path.Combine(Dir, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(PatchesDir, "outside"), Path.Combine(Dir, "outside"));
        string config = Path.Combine(Dir, "rules.json");
        File.WriteAllText(config, Rules);

        m_Host = await DevServerHost.StartAsync(new DevServerOptions { Port = 0, ConfigPath = config, PatchesDir = PatchesDir });
        Address = new Uri(m_Host.Address);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (m_Host is not null) await m_Host.DisposeAsync();
        Directory.Delete(Dir, recursive: true);
    }

    /// <summary>The answer to a version request, read the way the game reads it.</summary>
    public async Task<JsonElement> AskVersionAsync(string query)
    {
        using HttpResponseMessage response = await Client.GetAsync(new Uri(Address, "/GetVersion?" + query));
        Assert.Equal(200, (int)response.StatusCode);
        string body = await response.Content.ReadAsStringAsync();
        string json = ToolKit.XORDecrypt(body) ?? throw new Xunit.Sdk.XunitException($"the answer '{body}' does not descramble");
        using var document = JsonDocument.Parse(json);
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Sends the request line exactly as written: an HTTP client would tidy "..", "%2e%2e" and "//" away before
    /// the server ever saw them.
    /// </summary>
    public async Task<int> RawStatusAsync(string method, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(Address.Host, Address.Port);
        NetworkStream stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: {Address.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        string response = await reader.ReadToEndAsync();
        Assert.DoesNotContain(Secret, response);
        string statusLine = response.Split("\r\n")[0];
        return int.Parse(statusLine.Split(' ')[1]);
    }
}
