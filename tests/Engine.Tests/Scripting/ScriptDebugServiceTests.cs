/*
 * Tests the debug service of a script domain over real sockets: the greeting, the attached flag,
 * the addresses it listens on, stopping, and a port already in use. Most tests start it through
 * the domain, while the stop test creates the service directly. Ports are chosen by the system, so
 * tests do not collide on a fixed number.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine.Diagnostics;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public sealed class ScriptDebugServiceTests : IDisposable
{
    private readonly List<LogEntry> m_Messages = new();
    private readonly ScriptDomain m_Domain;

    public ScriptDebugServiceTests() => m_Domain = ScriptFixtureFiles.Load(m_Messages);

    public void Dispose() => m_Domain.Dispose();

    private static string ReadGreeting(TcpClient client)
    {
        // The timeout of five seconds turns a missing greeting into a failure instead of a hang.
        // The reader leaves the stream open because disposing it would otherwise close the
        // connection under the caller.
        client.ReceiveTimeout = 5000;
        using var reader = new StreamReader(client.GetStream(), leaveOpen: true);
        return reader.ReadLine() ?? "";
    }

    [Fact]
    public void ReportsAttachedOnceADebuggerHasConnected()
    {
        // Port 0 asks the system for a free port; service.Port then gives the real one.
        Assert.True(m_Domain.StartDebugService(port: 0));
        var service = m_Domain.DebugService!;
        Assert.False(m_Domain.IsDebuggerAttached);

        using (var client = new TcpClient())
        {
            client.Connect(IPAddress.Loopback, service.Port);
            // Reading the greeting first also proves that the service has accepted the connection,
            // so the attached check after it does not race with the accept.
            Assert.Equal("script-debug 1 Fixture", ReadGreeting(client));
            Assert.True(m_Domain.IsDebuggerAttached);
        }
        // A session that has ended still counts: the loader may only look once a second.
        Assert.True(m_Domain.IsDebuggerAttached);
        Assert.Equal(1, service.Connections);
    }

    [Fact]
    public void ListensOnLoopbackOnly()
    {
        Assert.True(m_Domain.StartDebugService(port: 0));
        var service = m_Domain.DebugService!;
        Assert.Equal(IPAddress.Loopback, service.EndPoint!.Address);

        // Collects the IPv4 addresses of the active network interfaces other than loopback. IPv6
        // loopback is appended after the filter, which would have dropped it.
        var others = NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
            .Append(IPAddress.IPv6Loopback);
        foreach (var address in others)
        {
            using var client = new TcpClient(address.AddressFamily);
            var refused = Assert.Throws<SocketException>(() => client.Connect(address, service.Port));
            Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        }
        Assert.False(m_Domain.IsDebuggerAttached);
    }

    [Fact]
    public void StopsCleanlyAndFreesThePort()
    {
        var service = new ScriptDebugService("Fixture");
        Assert.True(service.Start(0));
        int port = service.Port;
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        // The greeting must be consumed here, or the read after Stop would return its bytes
        // instead of the end of the stream.
        ReadGreeting(client);

        service.Stop();

        Assert.False(service.IsRunning);
        Assert.False(service.IsDebuggerAttached);
        // The connected client is closed, and the port can be listened on again.
        Assert.Equal(0, client.GetStream().Read(new byte[16]));
        client.Dispose();
        var again = new TcpListener(IPAddress.Loopback, port);
        again.Start();
        again.Stop();
    }

    [Fact]
    public void PortInUseIsLoggedAndNotRunning()
    {
        // Holding a port that the system picked guarantees a conflict for the service.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            Assert.False(m_Domain.StartDebugService(port));
            // A failed start still leaves a service object on the domain, one that is not running.
            Assert.False(m_Domain.DebugService!.IsRunning);
            Assert.Contains(m_Messages, m => m.Severity == LogSeverity.Error && m.Message.Contains($"127.0.0.1:{port}"));
        }
        finally
        {
            taken.Stop();
        }
    }
}
