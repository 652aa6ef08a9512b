using System.Diagnostics;
using System.Net;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using Polo.Net.Client;
using Polo.Net.Server;
using Polo.Net.Transport;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Match;

/// <summary>The same road as the in-memory tests, over real UDP on loopback.</summary>
public sealed class UdpMatchTests : IDisposable
{
    private readonly RoomServer server;
    private readonly int port;
    private readonly List<Device> devices = [];

    public UdpMatchTests()
    {
        // Port 0 lets the system pick a free port, which the clients then read from the field.
        var transport = new UdpServerTransport(IPAddress.Loopback, 0, 16);
        port = transport.Port;
        server = new RoomServer(transport, new RoomServerOptions { Protocol = RoomProtocol.Policy });
    }

    /// <summary>
    /// Network services go before their devices, and the server goes last, so clients shut down
    /// while it still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in devices)
        {
            d.GetService<LumoNetwork>()!.Dispose();
            d.Dispose();
        }
        server.Dispose();
    }

    private Device Add(string name)
    {
        var d = new Device(new DeviceOptions { Name = name, Prefs = new MemoryPreferenceStore() });
        var client = new RoomClient(new UdpClientTransport("127.0.0.1", port), new RoomClientOptions { Log = d.Log.Info });
        client.Nickname = name;
        GameContent.Register(d, new GameSetup { Network = new LumoNetwork(d, client) });
        WithoutRiders(d); // the test registers its own stand-ins and sets the goals first
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        NetWorld.Net(d).AutomaticallySyncScene = true;
        devices.Add(d);
        return d;
    }

    /// <summary>
    /// Real packets take real time, so the limit is wall-clock time and the loop sleeps a
    /// millisecond between rounds. Server and devices advance here on the calling thread.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"timed out waiting for {what}");
            server.Poll();
            foreach (var d in devices) d.Step();
            Thread.Sleep(1);
        }
    }

    private static T On<T>(Device d, Func<T> f) => f();

    [Fact]
    public void A_short_match_over_udp_ends_the_same_on_both_members()
    {
        var host = Add("host");
        var member = Add("member");
        NetWorld.Net(host).Connect();
        NetWorld.Net(member).Connect();
        Until(() => NetWorld.Net(host).IsConnectedAndReady && NetWorld.Net(member).IsConnectedAndReady, "both connected");
        NetWorld.Net(host).CreateRoom("Udp", new LumoRoomOptions { MaxPlayers = 2, Properties = new Polo.Game.Scenes.Data.MatchTerms("", 0, 500).ToProperties() });
        Until(() => NetWorld.Net(host).InRoom, "the room");
        NetWorld.Net(member).JoinRoom("Udp");
        Until(() => NetWorld.Net(member).InRoom && NetWorld.Net(host).CurrentRoom!.PlayerCount == 2, "the join");
        NetWorld.Net(host).IsMessageQueueRunning = false;
        NetWorld.Net(host).LoadLevel(GameContent.MatchSceneIndex);
        Until(() => Gm(member) is not null && BallOf(member) is not null, "the match on the member");
        Register(member, 2);
        Gm(host)!.player_Goals = 0;
        Gm(host)!.rival_Goals = 1;
        Register(host, 1);
        Until(() => Gm(member)!.isTimeOver, "the end on the member");
        Assert.Equal(" Gilgit 1 won the tournament.", Gm(member)!.winner);
        Assert.Equal(Gm(host)!.winner, Gm(member)!.winner);
        Until(() => member.Prefs.GetInt(PrefKeys.Coins) == 1500, "the reward");
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(1, member.Prefs.GetInt(PrefKeys.Chest));
    }
}
