using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;

namespace Engine.Scripting;

/// <summary>
/// The script debugging service: a TCP endpoint on 127.0.0.1 only, never on another interface, where a debugger
/// connects. Each client is greeted with one line, "script-debug 1 {domain}", and is then counted as an attached
/// debugger; what it sends afterwards is read and ignored until it closes. <see cref="IsDebuggerAttached"/> stays
/// true from the first connection on, so a loader that polls now and then cannot miss a short session.
///
/// <para>Clients are accepted and read on thread-pool threads; the flags may be read from any thread.</para>
/// </summary>
public sealed class ScriptDebugService : IDisposable
{
    public const int DefaultPort = 56000;

    private readonly object m_Lock = new();
    private readonly string m_DomainName;
    private readonly EngineLog? m_Log;
    private readonly List<TcpClient> m_Clients = new();
    private TcpListener? m_Listener;
    private CancellationTokenSource? m_Stopping;
    private Task? m_AcceptLoop;
    private volatile bool m_Attached;
    private int m_Connections;

    public ScriptDebugService(string domainName = "Scripts", EngineLog? log = null)
    {
        m_DomainName = domainName;
        m_Log = log;
    }

    public bool IsRunning => m_Listener is not null;

    /// <summary>The port listened on while running (the one picked when started with 0); 0 when stopped.</summary>
    public int Port { get; private set; }

    /// <summary>Where the service listens while running.</summary>
    public IPEndPoint? EndPoint { get; private set; }

    /// <summary>Whether a debugger has connected since the service started.</summary>
    public bool IsDebuggerAttached => m_Attached;

    /// <summary>How many clients have connected since the service started.</summary>
    public int Connections => Volatile.Read(ref m_Connections);

    private EngineLog CurrentLog => m_Log ?? Log.Current;

    /// <summary>Starts listening on 127.0.0.1:<paramref name="port"/> (0 picks a free port). Returns false, logged,
    /// when the port cannot be had; true when listening (or already).</summary>
    public bool Start(int port = DefaultPort)
    {
        if (IsRunning) return true;
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            CurrentLog.Error($"Script debugging service cannot listen on 127.0.0.1:{port}: {e.Message}");
            return false;
        }
        m_Listener = listener;
        EndPoint = (IPEndPoint)listener.LocalEndpoint;
        Port = EndPoint.Port;
        m_Attached = false;
        m_Connections = 0;
        m_Stopping = new CancellationTokenSource();
        m_AcceptLoop = AcceptLoop(listener, m_Stopping.Token);
        CurrentLog.Info($"Script debugging service listening on 127.0.0.1:{Port}");
        return true;
    }

    private async Task AcceptLoop(TcpListener listener, CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            lock (m_Lock) m_Clients.Add(client);
            _ = Serve(client, stopping);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken stopping)
    {
        try
        {
            var stream = client.GetStream();
            // Attached before the greeting goes out: a client that has read it can rely on the flag.
            Interlocked.Increment(ref m_Connections);
            m_Attached = true;
            byte[] greeting = Encoding.UTF8.GetBytes($"script-debug 1 {m_DomainName}\n");
            await stream.WriteAsync(greeting, stopping).ConfigureAwait(false);
            var buffer = new byte[256];
            while (await stream.ReadAsync(buffer, stopping).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException
                                      or SocketException)
        {
            // The client went away or the service stops.
        }
        finally
        {
            lock (m_Lock) m_Clients.Remove(client);
            client.Dispose();
        }
    }

    /// <summary>Stops listening and closes every client; the port is free again when this returns.</summary>
    public void Stop()
    {
        var listener = m_Listener;
        if (listener is null) return;
        m_Listener = null;
        m_Stopping?.Cancel();
        listener.Stop();
        TcpClient[] clients;
        lock (m_Lock)
        {
            clients = m_Clients.ToArray();
            m_Clients.Clear();
        }
        foreach (var client in clients) client.Dispose();
        try
        {
            m_AcceptLoop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        m_Stopping?.Dispose();
        m_Stopping = null;
        m_AcceptLoop = null;
        Port = 0;
        EndPoint = null;
        m_Attached = false;
    }

    public void Dispose() => Stop();
}
