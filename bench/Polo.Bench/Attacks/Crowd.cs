using System.Diagnostics;
using System.Net;
using Polo.Net.Client;
using Polo.Net.Transport;

namespace Polo.Bench.Attacks;

/// <summary>
/// Room clients that an attack sets up or attacks with, kept alive by one thread that polls them
/// all. Whoever else touches a client does so inside <see cref="With"/>, under the same lock.
/// </summary>
public sealed class Crowd : IDisposable
{
    private readonly object gate = new();
    private readonly List<RoomClient> clients = new();
    private readonly Thread pump;
    private volatile bool running = true;

    public Crowd()
    {
        pump = new Thread(Run) { IsBackground = true, Name = "crowd" };
        pump.Start();
    }

    /// <summary>A client from this address, asked to connect; poll-driven like the rest.</summary>
    public RoomClient Add(ServerUnderTest server, IPAddress address, string nickname)
    {
        var client = new RoomClient(new UdpClientTransport(server.Host, server.Port, 10_000, manualUpdates: true, localAddress: address),
            new RoomClientOptions { ConnectTimeoutMs = 20_000 });
        lock (gate)
        {
            clients.Add(client);
            client.Connect(nickname);
        }
        return client;
    }

    public void With(Action act)
    {
        lock (gate)
            act();
    }

    public T With<T>(Func<T> read)
    {
        lock (gate)
            return read();
    }

    /// <summary>Waits until the condition, read under the lock, holds; false when the time ran out.</summary>
    public bool Until(Func<bool> condition, int maxMs = 60_000)
    {
        var watch = Stopwatch.StartNew();
        while (!With(condition))
        {
            if (watch.ElapsedMilliseconds > maxMs)
                return false;
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>The address of the n-th of many clients, sixteen to an address: no more than one address may hold.</summary>
    public static IPAddress Spread(int block, int n) => new([127, (byte)block, (byte)(1 + n / 16), 1]);

    private void Run()
    {
        while (running)
        {
            lock (gate)
            {
                foreach (var c in clients)
                    c.Poll();
            }
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        running = false;
        pump.Join(2000);
        lock (gate)
        {
            foreach (var c in clients)
                c.Dispose();
            clients.Clear();
        }
    }
}
