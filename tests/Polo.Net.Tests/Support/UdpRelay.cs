/*
 * Passes datagrams between one client and a server on loopback through two sockets: the client
 * talks to front, and the server sees the traffic come from back. The constructor starts two pump
 * tasks, one per direction, which run until disposal and share the client's address and the cut
 * flag. The return direction works only once the client has sent something, since that is how its
 * address is learned.
 */
using System.Net;
using System.Net.Sockets;

namespace Polo.Net.Tests.Support;

/// <summary>A loopback UDP relay between one client and a server that can pull the plug, like a lost line.</summary>
internal sealed class UdpRelay : IDisposable
{
    private readonly UdpClient front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint server;
    private readonly CancellationTokenSource stop = new();
    private readonly Task[] pumps;
    /// <summary>
    /// Written by one pump and read by the other, hence volatile. Null until the first client
    /// datagram; server datagrams arriving before that are dropped.
    /// </summary>
    private volatile IPEndPoint? client;

    public UdpRelay(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        // Started last, because the pumps use server at once.
        pumps = [Task.Run(ClientToServer), Task.Run(ServerToClient)];
    }

    public int Port => ((IPEndPoint)front.Client.LocalEndPoint!).Port;

    /// <summary>While set, every datagram either way is dropped.</summary>
    public bool Cut
    {
        get => Volatile.Read(ref cut);
        set => Volatile.Write(ref cut, value);
    }

    private bool cut;

    private async Task ClientToServer()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var got = await front.ReceiveAsync(stop.Token);
                // Noted even while cut, so replies go to the client's latest address when the line
                // returns.
                client = got.RemoteEndPoint;
                if (!Cut)
                    await back.SendAsync(got.Buffer, server, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Without a stop request the error costs one datagram at most and the loop goes
                // on.
                if (stop.IsCancellationRequested)
                    return;
            }
        }
    }

    private async Task ServerToClient()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var got = await back.ReceiveAsync(stop.Token);
                if (!Cut && client is { } to)
                    await front.SendAsync(got.Buffer, to, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                if (stop.IsCancellationRequested)
                    return;
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        // Cancelled pumps get up to two seconds to finish before their sockets are closed.
        Task.WaitAll(pumps, 2000);
        front.Dispose();
        back.Dispose();
    }
}
