using System.Net;
using System.Net.Sockets;

namespace Polo.Net.Tests.Support;

/// <summary>
/// A TCP proxy on a free loopback port in front of another port. <see cref="Pause"/> stops carrying
/// bytes either way without closing anything, as a network that silently drops a server's traffic
/// would; <see cref="Resume"/> carries on with what waited. <see cref="HoldAt"/> stops one
/// client's bytes just before a given command reaches the server, to act in between.
/// </summary>
internal sealed class TcpPauseProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int target;
    private readonly ManualResetEventSlim open = new(true);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> sockets = new();

    public TcpPauseProxy(int targetPort)
    {
        target = targetPort;
        listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Endpoint => $"127.0.0.1:{Port}";

    public void Pause() => open.Reset();

    public void Resume() => open.Set();

    private volatile byte[]? holdAt;
    private readonly ManualResetEventSlim holding = new(false);
    private readonly ManualResetEventSlim released = new(true);

    /// <summary>The next bytes from a client that hold this word wait, and only they, until <see cref="Release"/>.</summary>
    public void HoldAt(string word)
    {
        released.Reset();
        holding.Reset();
        holdAt = System.Text.Encoding.ASCII.GetBytes(word);
    }

    /// <summary>Whether bytes are held now.</summary>
    public bool IsHolding => holding.IsSet;

    public void Release()
    {
        holdAt = null;
        holding.Reset();
        released.Set();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(IPAddress.Loopback, target, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (sockets)
                sockets.AddRange([inbound, outbound]);
            // Threads of their own: a pump blocks for as long as a line is quiet or paused, and pumps
            // on the thread pool starved everything else in the test process, other servers' directory
            // calls included, until those timed out too.
            Start(() => Pump(inbound, outbound, fromClient: true));
            Start(() => Pump(outbound, inbound, fromClient: false));
        }
    }

    private static void Start(Action pump) => new Thread(() => pump()) { IsBackground = true, Name = "proxy pump" }.Start();

    private void Pump(TcpClient from, TcpClient to, bool fromClient)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var input = from.GetStream();
            var output = to.GetStream();
            while (!stop.IsCancellationRequested)
            {
                open.Wait(stop.Token);
                int n = input.Read(buffer);
                if (n == 0)
                    break;
                // What was read before a pause waits for the resume too.
                open.Wait(stop.Token);
                if (fromClient && holdAt is { } word && buffer.AsSpan(0, n).IndexOf(word) >= 0)
                {
                    holdAt = null;
                    holding.Set();
                    released.Wait(stop.Token);
                }
                output.Write(buffer, 0, n);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // One side went away.
        }
        from.Dispose();
        to.Dispose();
    }

    public void Dispose()
    {
        stop.Cancel();
        open.Set();
        released.Set();
        listener.Stop();
        lock (sockets)
        {
            foreach (var s in sockets)
                s.Dispose();
        }
    }
}
