using System.Numerics;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>A spectator sees what the members see, takes no seat and has no say.</summary>
public sealed class SpectatorTests
{
    private const byte Swing = 1;
    private const int Scoreboard = 1;

    private static Probe Watch(Harness h, string room = "R", string nickname = "fan")
    {
        var fan = h.AddClient(nickname);
        fan.Client.Spectate(room);
        h.Settle();
        return fan;
    }

    [Fact]
    public void A_spectator_gets_the_scene_objects_calls_and_state_and_no_member_hears_of_it()
    {
        using var h = new Harness();
        var host = h.Host(max: 2);
        int ball = host.Client.Spawn("Ball", Vector3.Zero, Quaternion.Identity);
        host.Client.LoadSceneForAll(2);
        host.Client.SendRpc(Scoreboard, 3, RpcTarget.ToOthersBuffered, 5);
        var guest = h.Join();
        foreach (var p in h.Clients)
            p.Drain();

        var fan = Watch(h);
        Assert.True(fan.Client.InRoom);
        Assert.True(fan.Client.IsSpectating);
        Assert.Equal(0, fan.Client.ActorNumber);
        Assert.Equal(2, fan.Client.Room!.MemberCount);
        // A late joiner's start: the scene, then what was spawned and called in it.
        Assert.Equal(["scene 2", $"spawn Ball {ball} by 1", $"rpc 3 on {Scoreboard} from 1 (5)"], fan.Seen.Where(s => !s.StartsWith("joined")));
        fan.Drain();

        host.Client.SendRpc(Scoreboard, Swing, RpcTarget.ToOthers);
        host.Client.SendState(ball, [1, 2, 3]);
        h.Settle();
        Assert.Contains(fan.Seen, s => s.StartsWith("rpc 1 on"));
        Assert.Contains(fan.Seen, s => s.StartsWith($"state {ball} from 1"));
        // Nobody was told of it, the room is still full to the lobby, and it has no ping of its own.
        Assert.DoesNotContain(host.Drain().Concat(guest.Drain()), s => s.StartsWith("entered"));
        Assert.Equal(2, h.Server.Truth("R")!.Value.Members.Length);
        var lobby = h.AddClient("lobby");
        lobby.Client.JoinRoom("R");
        h.Settle();
        Assert.Contains(lobby.Seen, s => s.StartsWith("join failed: room R is full"));
    }

    [Fact]
    public void What_a_spectator_sends_for_the_room_is_refused_at_the_server_and_it_keeps_watching()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        int ball = host.Client.Spawn("Ball", Vector3.Zero, Quaternion.Identity);
        var fan = Watch(h);
        foreach (var p in h.Clients)
            p.Drain();

        // The client sends nothing while it watches; a hostile one sends all the same.
        Assert.Equal(0, fan.Client.Spawn("Ball", Vector3.Zero, Quaternion.Identity));
        var raw = new NetMessage[]
        {
            new Rpc(0, Scoreboard, Swing, RpcTarget.ToAll, []),
            new State(0, ball, [9]),
            new Spawn(0, 5, "Ball", Vector3.Zero, Quaternion.Identity),
            new RequestOwnership(ball),
            new SetTag(2),
            new SetRoomFlags(false, false),
            new LoadScene(0, 1),
        };
        foreach (var m in raw)
            fan.Transport.Send(MessageCodec.Encode(m), Polo.Net.Transport.Delivery.ReliableOrdered);
        h.Settle();

        string[] acts = ["rpc", "state", "spawn", "owner", "scene"];
        Assert.DoesNotContain(host.Drain().Concat(guest.Drain()), s => acts.Any(s.StartsWith));
        // Said in the log, folded after the first few as any repeat from one connection is.
        Assert.Contains(h.ServerLog, l => l.Contains("Rpc from a spectator of room R refused"));
        Assert.Equal(1, h.Server.Truth("R")!.Value.Host);
        Assert.True(fan.Client.InRoom);
        Assert.True(h.Server.Truth("R")!.Value.IsOpen);
    }

    [Fact]
    public void A_room_takes_so_many_spectators_and_a_hidden_or_missing_one_none()
    {
        using var h = new Harness(new RoomServerOptions { Limits = NetLimits.Default with { MaxSpectatorsPerRoom = 2 } });
        var host = h.Host();
        var fans = Enumerable.Range(0, 3).Select(i => Watch(h, nickname: $"fan{i}")).ToList();
        Assert.Equal([true, true, false], fans.Select(f => f.Client.InRoom));
        Assert.Contains(fans[2].Seen, s => s == "join failed: room R has as many spectators as it takes");

        var secret = h.AddClient("secret");
        secret.Client.CreateRoom(new RoomOptions { Name = "S", IsVisible = false });
        h.Until(() => secret.Client.InRoom);
        Assert.Contains(Watch(h, "S").Seen, s => s.StartsWith("join failed: there is no room named S"));
        Assert.Contains(Watch(h, "Nowhere").Seen, s => s.StartsWith("join failed: there is no room named Nowhere"));

        // One leaves; a place is free again.
        fans[0].Client.LeaveRoom();
        h.Settle();
        Assert.False(fans[0].Client.InRoom);
        Assert.True(Watch(h, nickname: "late").Client.InRoom);
    }

    [Fact]
    public void A_spectator_is_told_when_the_room_closes_and_a_dropped_one_holds_nothing()
    {
        using var h = new Harness();
        var host = h.Host();
        var fan = Watch(h);
        var other = Watch(h, nickname: "other");
        h.Network.Cut(other.Transport);
        h.Settle();
        Assert.DoesNotContain(h.ServerLog, l => l.Contains("seat held"));

        host.Client.LeaveRoom();
        h.Settle();
        Assert.False(fan.Client.InRoom);
        Assert.False(fan.Client.IsSpectating);
        Assert.Contains("left room", fan.Seen);
        Assert.Null(h.Server.Truth("R"));
    }
}
