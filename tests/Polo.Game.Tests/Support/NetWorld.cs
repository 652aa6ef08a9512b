using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Server;
using Polo.Net.Transport;

namespace Polo.Game.Tests.Support;

/// <summary>The in-process room service with the game's devices on it, stepped frame by frame.</summary>
public sealed class NetWorld : IDisposable
{
    public const int FrameMs = 16;

    /// <param name="protocol">What the server holds members to; the game's own when not given.</param>
    public NetWorld(ProtocolPolicy? protocol = null) =>
        Service = new InProcessRoomService(new RoomServerOptions { Log = ServerLog.Add, Protocol = protocol ?? RoomProtocol.Policy }, seed: 7);

    public InProcessRoomService Service { get; }
    public InMemoryNetwork Network => Service.Network;
    public RoomServer Server => Service.Server;
    public List<string> ServerLog { get; } = [];
    public List<Device> Devices { get; } = [];

    /// <summary>Each device's end of the in-memory line, to cut it as a lost network would.</summary>
    public Dictionary<Device, InMemoryClientTransport> Transports { get; } = [];

    public void StopServer() => Service.StopServer();

    public void StartServer() => Service.StartServer();

    /// <summary>A device with its own store and link; <paramref name="content"/> registers scenes and templates.</summary>
    public Device AddDevice(string name, Action<Device>? content = null, int seed = 1)
    {
        var device = new Device(new DeviceOptions { Name = name, Prefs = new MemoryPreferenceStore(), Clock = new ManualClock(), RandomSeed = seed });
        var client = Service.CreateClient(new RoomClientOptions { Log = device.Log.Info }, out var transport);
        Transports[device] = transport;
        client.Nickname = name;
        // The link is the world's to make; content that composes a game device registers it again (NetWorld.Game).
        device.SetService(new LumoNetwork(device, client));
        content?.Invoke(device);
        Devices.Add(device);
        return device;
    }

    public static LumoNetwork Net(Device d) => d.Require<LumoNetwork>(nameof(NetWorld));

    /// <summary>Content: the game's composition root, with the world's link.</summary>
    public static void Game(Device d) => GameContent.Register(d, new GameSetup { Network = Net(d) });

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The service goes first, so devices step after its tick in the same frame.
            Service.Tick(FrameMs);
            foreach (var d in Devices) d.Step();
        }
    }

    public void Until(Func<bool> condition, int maxFrames = 300)
    {
        // A condition that already holds costs no frame; the default limit spans 300 × 16 ms = 4.8
        // s of service time.
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail("condition not met in time");
    }

    public void Connect(Device d)
    {
        Net(d).Client.Connect(Net(d).Client.Nickname);
        Until(() => Net(d).Client.IsConnectedAndReady);
    }

    /// <summary>Connects a device and creates a room, with the terms of a match when given; it is the host.</summary>
    public void Host(Device d, string room = "R", byte max = 4, Polo.Game.Scenes.Data.MatchTerms? terms = null)
    {
        Connect(d);
        Net(d).CreateRoom(room, new LumoRoomOptions { MaxPlayers = max, Properties = terms?.ToProperties() ?? [] });
        Until(() => Net(d).Client.InRoom);
    }

    /// <summary>Two devices in scene 1 of the given content, one hosting room "R" and one in it.</summary>
    public (Device host, Device member) HostAndMember(Action<Device> content)
    {
        var host = AddDevice("host", content);
        var member = AddDevice("member", content);
        host.Scenes.LoadSceneNow(1);
        member.Scenes.LoadSceneNow(1);
        Host(host);
        // The room must exist before the member joins it, so the host goes first.
        Join(member);
        return (host, member);
    }

    public void Join(Device d, string room = "R")
    {
        Connect(d);
        Net(d).JoinRoom(room);
        Until(() => Net(d).Client.InRoom);
        Step(3);
    }

    public void Dispose()
    {
        // Networks close before their devices, and the service they talk to goes last.
        foreach (var d in Devices)
        {
            Net(d).Dispose();
            d.Dispose();
        }
        Service.Dispose();
    }
}
