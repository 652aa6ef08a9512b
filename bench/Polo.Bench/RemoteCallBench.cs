using BenchmarkDotNet.Attributes;
using Polo.Engine;
using Polo.Game;
using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;

namespace Polo.Bench;

/// <summary>
/// The whole path of a remote call: a script on the host sends it, it runs on the host when the
/// target includes the sender, the in-process server relays it, and the member decodes it and runs
/// its handler. A batch of calls per invocation, then one network tick to deliver them.
/// </summary>
[MemoryDiagnoser]
public class RemoteCallBench
{
    private const int Batch = 100;
    // The server loads only the game's own scenes for all; this one stands in for the match.
    private const int SceneIndex = GameContent.MatchSceneIndex;

    private InProcessRoomService? service;
    private Device? host;
    private Device? member;
    private LumoNetwork? hostNet;
    private LumoNetwork? memberNet;
    private LumoView? view;

    [GlobalSetup]
    public void Setup()
    {
        // A batch arrives within one tick of the hand-driven clock; the rate limit is not what is measured.
        service = new InProcessRoomService(new RoomServerOptions
        {
            Protocol = RoomProtocol.Policy,
            Limits = NetLimits.Default with { MaxMessagesPerSecond = int.MaxValue / 4 },
        });
        (host, hostNet) = MakeDevice("host");
        (member, memberNet) = MakeDevice("member");
        Until(() => hostNet.Client.IsConnectedAndReady && memberNet.Client.IsConnectedAndReady);
        hostNet.Client.CreateRoom(new RoomOptions { Name = "bench", MaxMembers = 2 });
        Until(() => hostNet.Client.InRoom);
        memberNet.Client.JoinRoom("bench");
        Until(() => memberNet.Client.InRoom);
        memberNet.AutomaticallySyncScene = true;
        hostNet.LoadLevel(SceneIndex);
        Until(() => member.Scenes.ActiveSceneIndex == SceneIndex && host.Scenes.ActiveSceneIndex == SceneIndex);
        for (var i = 0; i < 5; i++) Frame();
        view = host.Find("GameplayManager")!.GetComponent<LumoView>();
    }

    private (Device, LumoNetwork) MakeDevice(string name)
    {
        var device = new Device(new DeviceOptions { Name = name, Clock = new ManualClock() });
        device.Scenes.Register(SceneIndex, "Calls", d =>
        {
            var go = new GameObject(d, "GameplayManager");
            go.AddComponent<LumoView>();
            go.AddComponent<GameplayManager>().enabled = false;
        });
        // Nor is the client's own pacing: the batch goes out in one go.
        var net = new LumoNetwork(device, service!.CreateClient(new RoomClientOptions { MaxSendPerSecond = 1e9 }));
        device.SetService(net);
        net.Client.Connect(name);
        return (device, net);
    }

    private void Frame()
    {
        service!.Tick(16);
        host!.Step();
        member!.Step();
    }

    private void Until(Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++) Frame();
        if (!done()) throw new InvalidOperationException("bench room did not come up");
    }

    private void Deliver()
    {
        service!.Tick(1);
        using (member!.Enter()) memberNet!.Poll();
        using (host!.Enter()) hostNet!.Poll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        hostNet?.Dispose();
        memberNet?.Dispose();
        host?.Dispose();
        member?.Dispose();
        service?.Dispose();
    }

    /// <summary>Two ints to everybody: runs on the host at once and on the member after the relay.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void GoalsToAll()
    {
        using (host!.Enter())
        {
            for (var i = 0; i < Batch; i++) view!.RPC(RemoteCalls.SendTeamGoals, RpcTarget.ToAll, i, 2);
        }
        Deliver();
    }

    /// <summary>A float to the others, kept by the server for later joiners (each replaces the last).</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void TimeToOthersBuffered()
    {
        using (host!.Enter())
        {
            for (var i = 0; i < Batch; i++) view!.RPC(RemoteCalls.SendTime, RpcTarget.ToOthersBuffered, 100f - i);
        }
        Deliver();
    }

    /// <summary>
    /// An event (the winner's text) to everybody: every call goes to the server and runs on the
    /// member. The two above carry a value every frame, so only their latest value travels.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void WinnerToAll()
    {
        using (host!.Enter())
        {
            for (var i = 0; i < Batch; i++) view!.RPC(RemoteCalls.SendWinner, RpcTarget.ToAll, "Chitral 3 won the tournament.");
        }
        Deliver();
    }
}
