using System.Numerics;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>Random play on a slow, lossy line; afterwards every member's view must match the server's.</summary>
public class ConvergenceTests
{
    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 12));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_member_ends_with_the_servers_view_of_the_room(int seed)
    {
        using var h = new Harness(new RoomServerOptions { ReconnectGraceMs = 5_000 }, seed);
        var random = new Random(seed);
        h.Host(max: 6);
        for (int i = 0; i < 4; i++)
            h.Join();
        h.Network.DelayTicks = 2;
        h.Network.LossRate = 0.2;
        var spawned = new List<int>();

        for (int frame = 0; frame < 600; frame++)
        {
            var actor = h.Clients[random.Next(h.Clients.Count)];
            var c = actor.Client;
            if (c.State == ClientState.Ready)
            {
                c.JoinRoom("R");
                h.Step();
                continue;
            }
            switch (random.Next(12))
            {
                case 0 when c.State == ClientState.InRoom && random.Next(4) == 0:
                    c.LeaveRoom();
                    break;
                case 2 when c.State == ClientState.InRoom:
                    spawned.Add(c.Spawn("LumoPrefab/PlayerAvatar", Vector3.Zero, Quaternion.Identity));
                    break;
                case 3 when spawned.Count > 0:
                    c.RequestOwnership(spawned[random.Next(spawned.Count)]);
                    break;
                case 4:
                    c.SetTag(random.Next(2));
                    break;
                case 5:
                    c.Nickname = $"n{random.Next(100)}";
                    break;
                case 6 when random.Next(3) == 0:
                    h.Network.Cut(actor.Transport);
                    break;
                case 7 when c.IsHost:
                    c.RequestOwnership(1 + random.Next(3)); // scene objects, which only the host may take
                    break;
                case 8 when c.IsHost:
                    c.SetRoomOpen(random.Next(3) > 0);
                    break;
                default:
                    c.SendRpc(1, (byte)random.Next(16), (RpcTarget)random.Next(5), frame);
                    break;
            }
            h.Step();
        }
        // Calm the line and bring everybody back into the room (recreated if all had left).
        h.Network.LossRate = 0;
        foreach (var p in h.Clients.Where(p => p.Client.State == ClientState.Disconnected))
            p.Client.Connect("back");
        h.Step(400);
        foreach (var p in h.Clients.Where(p => p.Client.IsHost))
            p.Client.SetRoomOpen(true);
        h.Step(20);
        if (h.Server.Truth("R") is null && h.Clients.FirstOrDefault(p => p.Client.State == ClientState.Ready) is { } founder)
            founder.Client.CreateRoom(new RoomOptions { Name = "R", MaxMembers = 6 });
        h.Step(20);
        foreach (var p in h.Clients.Where(p => p.Client.State == ClientState.Ready))
            p.Client.JoinRoom("R");
        h.Step(400);

        // The play must have shaken the room, or this proves nothing.
        Assert.Contains(h.ServerLog, l => l.Contains("resumed"));
        Assert.Contains(h.ServerLog, l => l.EndsWith(") left"));
        var truth = h.Server.Truth("R");
        Assert.NotNull(truth);
        var (host, members, owners, isOpen) = truth.Value;
        var inRoom = h.Clients.Where(p => p.Client.InRoom).ToList();
        Assert.Equal(h.Clients.Count, inRoom.Count);
        Assert.Equal(members.Select(m => m.Actor).Order(), inRoom.Select(p => p.Client.ActorNumber).Order());
        foreach (var p in inRoom)
        {
            var view = p.Client.Room!;
            Assert.Equal(host, view.HostActor);
            Assert.Equal(isOpen, view.IsOpen);
            Assert.Equal(members, view.Members);
            foreach (var (id, owner) in owners)
                Assert.Equal(owner, p.Client.OwnerOf(id));
        }
    }
}
