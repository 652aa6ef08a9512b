using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Server;
using Polo.Net.Transport;

namespace Polo.Game.Tests.Support;

/// <summary>A room server and several devices on one in-memory network, stepped frame by frame.</summary>
public sealed class NetWorld : IDisposable
{
    public const int FrameMs = 16;

    public InMemoryNetwork Network { get; } = new(seed: 7);
    public ManualNetClock Clock { get; } = new();
    public RoomServer Server { get; private set; }
    public List<string> ServerLog { get; } = [];
    public List<Device> Devices { get; } = [];

    public NetWorld() => Server = NewServer();

    private RoomServer NewServer() => new(Network.CreateServer(), new RoomServerOptions
    {
        Clock = Clock,
        Log = ServerLog.Add,
        OperationCount = RemoteCalls.Catalogue.Count,
    });

    /// <summary>The server goes away as a stopped process would: every link is cut, new ones find nobody.</summary>
    public void StopServer() => Server.Dispose();

    /// <summary>A fresh server, with no rooms, where the old one was.</summary>
    public void StartServer() => Server = NewServer();

    /// <summary>A device with its own store and link; <paramref name="content"/> registers scenes and templates.</summary>
    public Device AddDevice(string name, Action<Device>? content = null, int seed = 1)
    {
        var device = new Device(new DeviceOptions { Name = name, Prefs = new MemoryPreferenceStore(), Clock = new ManualClock(), RandomSeed = seed });
        var client = new RoomClient(Network.CreateClient(), new RoomClientOptions { Clock = Clock, Log = device.Log.Info });
        client.Nickname = name;
        _ = new LumoNetwork(device, client);
        content?.Invoke(device);
        Devices.Add(device);
        return device;
    }

    public static LumoNetwork Net(Device d) => d.GetService<LumoNetwork>()!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Network.Advance();
            Clock.Advance(FrameMs);
            Server.Poll();
            foreach (var d in Devices) d.Step();
        }
    }

    public void Until(Func<bool> condition, int maxFrames = 300)
    {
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

    /// <summary>Connects a device and creates a room; it is the host.</summary>
    public void Host(Device d, string room = "R", byte max = 4)
    {
        Connect(d);
        Net(d).CreateRoom(room, new LumoRoomOptions { MaxPlayers = max });
        Until(() => Net(d).Client.InRoom);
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
        foreach (var d in Devices)
        {
            Net(d).Dispose();
            d.Dispose();
        }
        Server.Dispose();
    }
}
