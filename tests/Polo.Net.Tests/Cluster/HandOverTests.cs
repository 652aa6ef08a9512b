using System.Net;
using Polo.Net.Client;
using Polo.Net.Cluster;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Cluster;

/// <summary>
/// Clients of one server meeting rooms of another: the lobby lists them all, and create or join
/// moves the client. Run on a single redis-server and on a Redis Cluster of three masters.
/// </summary>
public abstract class HandOverTests(RedisCluster? cluster) : IDisposable
{
    private readonly ClusterRig? rig = RedisServer.Binary is null ? null : new ClusterRig(cluster);

    private ClusterRig Rig => rig!;

    [RedisTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_client_joins_a_room_of_another_server_and_plays_there(bool visible)
    {
        int a = Rig.AddServer(), b = Rig.AddServer();
        var host = Rig.Client(b, "host");
        var seen = new List<string>();
        var guest = Rig.Client(a, "guest", seen);
        Rig.PollUntil(() => host.IsConnectedAndReady && guest.IsConnectedAndReady);
        guest.JoinLobby();
        host.CreateRoom(new RoomOptions { Name = "Shandur", MaxMembers = 4, IsVisible = visible });
        Rig.PollUntil(() => host.InRoom && guest.InLobby && (!visible || guest.Rooms.Any(r => r.Name == "Shandur")));
        seen.Clear();

        guest.JoinRoom("Shandur");
        Rig.PollUntil(() => guest.InRoom && host.Room!.MemberCount == 2);
        // One notice for the game, as for a room on its own server.
        Assert.Equal(["joined"], seen);
        Assert.Equal($"127.0.0.1:{Rig.Ports[b]}", guest.MovedTo);
        Assert.Equal(["guest", "host"], host.Room!.Members.Select(m => m.Nickname).Order());

        var heard = new List<(int Sender, int Value)>();
        guest.RpcReceived += e => heard.Add((e.Sender, e.Args[0].AsInt));
        host.RpcReceived += e => heard.Add((e.Sender, e.Args[0].AsInt));
        host.SendRpc(1, 3, RpcTarget.ToOthers, 7);
        guest.SendRpc(1, 3, RpcTarget.ToHost, 8);
        Rig.PollUntil(() => heard.Count == 2);
        Assert.Equal([(host.ActorNumber, 7), (guest.ActorNumber, 8)], heard.OrderBy(h => h.Value));
    }

    [RedisFact]
    public void A_spectator_watches_a_room_of_another_server_there_and_a_hidden_one_is_not_watched()
    {
        int a = Rig.AddServer(), b = Rig.AddServer();
        var host = Rig.Client(b, "host");
        var seen = new List<string>();
        var fan = Rig.Client(a, "fan", seen);
        Rig.PollUntil(() => host.IsConnectedAndReady && fan.IsConnectedAndReady);
        fan.JoinLobby();
        host.CreateRoom(new RoomOptions { Name = "Shandur", MaxMembers = 4 });
        Rig.PollUntil(() => host.InRoom && fan.Rooms.Any(r => r.Name == "Shandur"));
        seen.Clear();

        fan.Spectate("Shandur");
        Rig.PollUntil(() => fan.InRoom);
        Assert.True(fan.IsSpectating);
        Assert.Equal(["joined"], seen);
        Assert.Equal($"127.0.0.1:{Rig.Ports[b]}", fan.MovedTo);
        // Watching there, not a member there.
        Assert.Equal(1, host.Room!.MemberCount);
        var heard = new List<int>();
        fan.RpcReceived += e => heard.Add(e.Args[0].AsInt);
        host.SendRpc(1, 3, RpcTarget.ToOthers, 7);
        Rig.PollUntil(() => heard.Count == 1);
        Assert.Equal([7], heard);

        // A hidden room is refused on its own server, and the spectator is told back home.
        var secret = Rig.Client(b, "secret");
        Rig.PollUntil(() => secret.IsConnectedAndReady);
        secret.CreateRoom(new RoomOptions { Name = "Hidden", MaxMembers = 4, IsVisible = false });
        var other = Rig.Client(a, "other", seen);
        Rig.PollUntil(() => secret.InRoom && other.IsConnectedAndReady);
        seen.Clear();
        other.Spectate("Hidden");
        Rig.PollUntil(() => seen.Any(s => s.StartsWith("join failed", StringComparison.Ordinal)));
        Assert.Contains("join failed: there is no room named Hidden to watch", seen);
        Assert.False(other.InRoom);
    }

    [RedisFact]
    public void A_room_created_on_a_busy_server_is_made_on_the_idle_one_and_the_creator_moves_there()
    {
        int busy = Rig.AddServer(maxConnections: 8), idle = Rig.AddServer(maxConnections: 8);
        var crowd = Enumerable.Range(0, 4).Select(i => Rig.Client(busy, $"c{i}")).ToList();
        var seen = new List<string>();
        var creator = Rig.Client(busy, "creator", seen);
        Rig.PollUntil(() => creator.IsConnectedAndReady && crowd.All(c => c.IsConnectedAndReady));
        // Let the heartbeats tell each server how loaded the other is.
        var beats = System.Diagnostics.Stopwatch.StartNew();
        Rig.PollUntil(() => beats.ElapsedMilliseconds > 300);
        seen.Clear();

        creator.CreateRoom(new RoomOptions { Name = "Gilgit Cup", MaxMembers = 2 });
        Rig.PollUntil(() => creator.InRoom);
        Assert.Equal(["created", "joined"], seen);
        Assert.Equal($"127.0.0.1:{Rig.Ports[idle]}", creator.MovedTo);
        Assert.Contains("Gilgit Cup", Rig.Servers[idle].RoomNames);
        Assert.True(creator.IsHost);
    }

    [RedisFact]
    public void A_line_holds_a_few_names_for_rooms_elsewhere_and_each_only_as_long_as_its_ticket()
    {
        const int ticketMs = 1000;
        int busy = Rig.AddServer(maxConnections: 8, ticketLifetimeMs: ticketMs), idle = Rig.AddServer(maxConnections: 8, ticketLifetimeMs: ticketMs);
        var crowd = Enumerable.Range(0, 4).Select(i => Rig.Client(busy, $"c{i}")).ToList();
        Rig.PollUntil(() => crowd.All(c => c.IsConnectedAndReady));
        var beats = System.Diagnostics.Stopwatch.StartNew();
        Rig.PollUntil(() => beats.ElapsedMilliseconds > 300);

        // A line that asks for rooms and never goes to make them.
        using var line = new UdpClientTransport("127.0.0.1", Rig.Ports[busy], 2000);
        var answers = new List<string>();
        var events = new List<TransportEvent>();
        bool greeted = false;
        int asked = 0;
        line.Connect();
        Rig.PollUntil(() =>
        {
            events.Clear();
            line.Poll(events);
            foreach (var e in events)
            {
                if (e.Kind == TransportEventKind.Connected)
                    line.Send(MessageCodec.Encode(new Hello(MessageCodec.ProtocolVersion, "hoarder")), Delivery.ReliableOrdered);
                if (e.Kind != TransportEventKind.Data)
                    continue;
                foreach (var packet in RawPeer.Unbatched(e.Data!))
                {
                    if (!MessageCodec.TryDecode(packet, NetLimits.Default with { MaxMessageBytes = 1 << 16 }, out var m, out _))
                        continue;
                    greeted |= m is Welcome;
                    if (m is Redirect) answers.Add("redirect");
                    if (m is OperationFailed f) answers.Add(f.Reason);
                }
            }
            // One at a time: a line waits for each answer before it asks again.
            if (greeted && asked == answers.Count && asked < 5)
                line.Send(MessageCodec.Encode(new CreateRoom(new RoomOptions { Name = $"held{asked++}" })), Delivery.ReliableOrdered);
            line.Flush();
            return answers.Count == 5;
        });
        var refusal = "too many rooms asked for and not made yet; try again in a moment";
        Assert.Equal(["redirect", "redirect", "redirect", refusal, refusal], answers);

        // Once the tickets run out unused, their names are anyone's.
        var since = System.Diagnostics.Stopwatch.StartNew();
        Rig.PollUntil(() => since.ElapsedMilliseconds > ticketMs + 300);
        var seen = new List<string>();
        var honest = Rig.Client(idle, "honest", seen);
        Rig.PollUntil(() => honest.IsConnectedAndReady);
        honest.CreateRoom(new RoomOptions { Name = "held0" });
        Rig.PollUntil(() => seen.Any(s => s.StartsWith("create")));
        Assert.Contains("created", seen);
    }

    [RedisFact]
    public void A_join_that_fails_on_the_other_server_is_reported_back_home_still_in_the_lobby()
    {
        int a = Rig.AddServer(), b = Rig.AddServer();
        var host = Rig.Client(b, "host");
        var second = Rig.Client(b, "second");
        var seen = new List<string>();
        var late = Rig.Client(a, "late", seen);
        Rig.PollUntil(() => host.IsConnectedAndReady && second.IsConnectedAndReady && late.IsConnectedAndReady);
        late.JoinLobby();
        host.CreateRoom(new RoomOptions { Name = "Full", MaxMembers = 2 });
        Rig.PollUntil(() => host.InRoom && late.InLobby);
        second.JoinRoom("Full");
        Rig.PollUntil(() => second.InRoom);
        seen.Clear();

        late.JoinRoom("Full");
        Rig.PollUntil(() => seen.Count > 0 && late.IsConnectedAndReady);
        Assert.Equal(["join failed: room Full is full"], seen);
        Assert.True(late.InLobby);
        Assert.Null(late.MovedTo);
        Assert.Equal(2, host.Room!.MemberCount);
    }

    /// <summary>Room "Once" on a second server, and the ticket into it that the first server's directory hands out.</summary>
    private (int Server, byte[] Ticket) RoomOnceElsewhere()
    {
        int a = Rig.AddServer(), b = Rig.AddServer();
        var host = Rig.Client(b, "host");
        Rig.PollUntil(() => host.IsConnectedAndReady);
        host.CreateRoom(new RoomOptions { Name = "Once" });
        Rig.PollUntil(() => host.InRoom);
        Placement? found = null;
        Rig.Directories[a].Locate("Once", p => found = p);
        Rig.PollUntil(() => found is not null);
        return (b, found!.Ticket!);
    }

    [RedisFact]
    public void A_ticket_gets_one_client_in_once_and_no_server_outside_the_cluster_takes_one()
    {
        var (b, ticket) = RoomOnceElsewhere();
        var loneTransport = new UdpServerTransport(IPAddress.Loopback, 0, 8);
        using var lone = new RoomServer(loneTransport);
        var answers = new[] { Rig.Ports[b], Rig.Ports[b], loneTransport.Port }.Select(port => Present(port, ticket, lone)).ToArray();
        Assert.Equal(["in room Once", "refused: the ticket is unknown, used or expired", "refused: this server is not part of a cluster"], answers);
    }

    // A refused nickname is a strike, not the end of the ticket: the same line may greet again.
    [RedisFact]
    public void A_ticket_refused_for_its_nickname_can_be_presented_again_with_a_clean_one()
    {
        var (b, ticket) = RoomOnceElsewhere();
        using var lone = new RoomServer(new UdpServerTransport(IPAddress.Loopback, 0, 8));
        Assert.Equal("in room Once", Present(Rig.Ports[b], ticket, lone, "bad\nname", "bearer"));
    }

    /// <summary>What a server answers a bare line that greets it with a ticket, once per nickname given.</summary>
    private string Present(int port, byte[] ticket, RoomServer lone, params string[] nicknames)
    {
        if (nicknames.Length == 0)
            nicknames = ["bearer"];
        using var line = new UdpClientTransport("127.0.0.1", port, 2000);
        var events = new List<TransportEvent>();
        line.Connect();
        string? answer = null;
        Rig.PollUntil(() =>
        {
            lone.Poll();
            events.Clear();
            line.Poll(events);
            foreach (var e in events)
            {
                if (e.Kind == TransportEventKind.Connected)
                {
                    foreach (var nickname in nicknames)
                        line.Send(MessageCodec.Encode(new Enter(MessageCodec.ProtocolVersion, nickname, ticket)), Delivery.ReliableOrdered);
                }
                else if (e.Kind == TransportEventKind.Data && RawPeer.Unbatched(e.Data!).Any(p => MessageCodec.TryDecode(p, NetLimits.Default with { MaxMessageBytes = 1 << 16 }, out var m, out _) && m is RoomJoined))
                    answer = "in room Once";
                else if (e.Kind == TransportEventKind.Disconnected)
                    answer = e.Data is { } farewell && MessageCodec.TryDecode(farewell, NetLimits.Default, out var f, out _) && f is Refused r
                        ? "refused: " + r.Reason : "closed: " + e.Reason;
            }
            line.Flush();
            return answer is not null;
        });
        return answer!;
    }

    [RedisFact]
    public void Rooms_whose_name_another_server_took_leave_the_lists_a_waiting_one_is_told_why_and_a_match_is_told_once()
    {
        int a = Rig.AddServer(), b = Rig.AddServer();
        var waiting = new List<string>();
        var playing = new List<string>();
        var mateSeen = new List<string>();
        var cup = Rig.Client(a, "cup", waiting);
        var final = Rig.Client(a, "final", playing);
        var mate = Rig.Client(a, "mate", mateSeen);
        var watcher = Rig.Client(a, "watcher");
        Rig.PollUntil(() => cup.IsConnectedAndReady && final.IsConnectedAndReady && mate.IsConnectedAndReady && watcher.IsConnectedAndReady);
        watcher.JoinLobby();
        cup.CreateRoom(new RoomOptions { Name = "Cup" });
        final.CreateRoom(new RoomOptions { Name = "Final" });
        Rig.PollUntil(() => cup.InRoom && final.InRoom && watcher.Rooms.Count == 2);
        mate.JoinRoom("Final");
        Rig.PollUntil(() => mate.InRoom);
        final.LoadSceneForAll(2);
        Rig.Poll();

        // As if the other server had made rooms of these names while this one was cut off from the
        // directory; each room is wherever placement put it.
        foreach (var name in new[] { "Cup", "Final" })
        {
            int other = Rig.Servers[a].RoomNames.Contains(name) ? b : a;
            Rig.Holder.Command("SET", Rig.NameKey(name), Rig.Directories[other].ServerId);
        }
        Rig.PollUntil(() => waiting.Contains($"disconnected: {RoomServer.NameTaken}") && watcher.Rooms.Count == 0
            && playing.Contains("notice: NameTaken") && mateSeen.Contains("notice: NameTaken"));
        // The match plays on, unlisted, and both its members were told so, once.
        PumpFor(300);
        Assert.True(final.InRoom && mate.InRoom);
        foreach (var heard in new[] { playing, mateSeen })
        {
            Assert.Equal(["notice: NameTaken"], heard.Where(s => s.StartsWith("notice", StringComparison.Ordinal)));
            Assert.DoesNotContain(heard, s => s.StartsWith("disconnected", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(waiting, s => s.StartsWith("notice", StringComparison.Ordinal));
        Assert.Equal(2, Rig.Log.Count(l => l.Contains("another server took its name", StringComparison.Ordinal)));
    }

    // As after a cut-off: the server that lost the name lists its room once more before it hears.
    [RedisTheory]
    [InlineData("the other server's goes", 1)]
    [InlineData("this server's closes", 3)]
    public void A_lobby_lists_one_room_of_a_name_two_servers_hold_for_a_moment_and_the_other_once_its_own_is_gone(string then, int membersListed)
    {
        int a = Rig.AddServer(), b = Rig.AddServer();
        var host = Rig.Client(a, "host");
        Rig.PollUntil(() => host.IsConnectedAndReady);
        host.CreateRoom(new RoomOptions { Name = "Cup" });
        Rig.PollUntil(() => host.InRoom);
        int home = Rig.Servers[a].RoomNames.Contains("Cup") ? a : b, other = home == a ? b : a;
        var watcher = Rig.Client(home, "watcher");
        Rig.PollUntil(() => watcher.IsConnectedAndReady);
        watcher.JoinLobby();
        Rig.PollUntil(() => watcher.Rooms.Any(r => r is { Name: "Cup", MemberCount: 1 }));

        // The other server lists a room of that name: in its list in the directory, and on the channel.
        string from = Rig.Directories[other].ServerId;
        Rig.Holder.Command("HSET", Rig.RoomsKey(other), "Cup", "110|3|4");
        Rig.Holder.Command("PUBLISH", Rig.Channel, $"{from}|1000000|110|3|4|Cup");
        PumpFor(500);
        Assert.Equal([("Cup", 1)], watcher.Rooms.Select(r => (r.Name, r.MemberCount)));
        if (then == "the other server's goes")
        {
            Rig.Holder.Command("HDEL", Rig.RoomsKey(other), "Cup");
            Rig.Holder.Command("PUBLISH", Rig.Channel, $"{from}|1000001|-|Cup");
        }
        else
        {
            host.LeaveRoom();
        }
        PumpFor(500);
        Assert.Equal([("Cup", membersListed)], watcher.Rooms.Select(r => (r.Name, r.MemberCount)));
    }

    [RedisTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_cut_off_past_a_lifetime_gives_up_a_name_another_took_and_tells_its_room_why(bool inMatch)
    {
        var proxy = Rig.Proxy();
        int a = Rig.AddServer(through: proxy), b = Rig.AddServer();
        var seen = new List<string>();
        var mateSeen = new List<string>();
        var first = Rig.Client(a, "first", seen);
        var mate = Rig.Client(a, "mate", mateSeen);
        var watcher = Rig.Client(b, "watcher");
        Rig.PollUntil(() => first.IsConnectedAndReady && mate.IsConnectedAndReady && watcher.IsConnectedAndReady);
        watcher.JoinLobby();
        first.CreateRoom(new RoomOptions { Name = "Cup" });
        Rig.PollUntil(() => first.InRoom && watcher.Rooms.Any(r => r.Name == "Cup"));
        mate.JoinRoom("Cup");
        Rig.PollUntil(() => mate.InRoom);
        if (inMatch)
        {
            int? scene = null;
            mate.SceneLoadRequested += s => scene = s;
            first.LoadSceneForAll(2);
            Rig.PollUntil(() => scene == 2);
        }

        // Cut off, a's record and names expire: the other lobby drops its room, and the name is free there.
        proxy.Pause();
        Rig.PollUntil(() => Rig.Log.Any(l => l.StartsWith("s0: directory lost: ", StringComparison.Ordinal)) && watcher.Rooms.Count == 0);
        var second = Rig.Client(b, "second");
        Rig.PollUntil(() => second.IsConnectedAndReady);
        second.CreateRoom(new RoomOptions { Name = "Cup" });
        Rig.PollUntil(() => second.InRoom);

        proxy.Resume();
        string told = inMatch ? "notice: NameTaken" : $"disconnected: {RoomServer.NameTaken}";
        Rig.PollUntil(() => seen.Contains(told) && mateSeen.Contains(told));
        Rig.PollUntil(() => Rig.Log.Any(l => l.StartsWith("s0: directory back after ", StringComparison.Ordinal)));
        // One room of that name is listed, and it is the second one.
        Rig.PollUntil(() => watcher.Rooms.Count(r => r.Name == "Cup") == 1);
        Assert.Equal(["Cup"], Rig.Servers[b].RoomNames);
        Assert.Equal(inMatch ? ["Cup"] : [], Rig.Servers[a].RoomNames);
        Assert.Equal(inMatch, first.InRoom && mate.InRoom);
        if (!inMatch)
            return;
        // Unlisted and closed to newcomers: a join by the name, even from a's own lobby, goes to b's room.
        var late = Rig.Client(a, "late");
        Rig.PollUntil(() => late.IsConnectedAndReady);
        late.JoinRoom("Cup");
        Rig.PollUntil(() => late.InRoom);
        Assert.Equal($"127.0.0.1:{Rig.Ports[b]}", late.MovedTo);
        Assert.Equal(2, first.Room!.MemberCount);
    }

    private void PumpFor(int ms)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Rig.PollUntil(() => watch.ElapsedMilliseconds > ms);
    }

    [RedisFact]
    public void No_new_room_goes_to_a_draining_server_and_the_other_lobbies_show_its_rooms_as_not_open()
    {
        int a = Rig.AddServer(), b = Rig.AddServer();
        var host = Rig.Client(a, "host");
        var guest = Rig.Client(a, "guest");
        var watcher = Rig.Client(b, "watcher");
        Rig.PollUntil(() => host.IsConnectedAndReady && guest.IsConnectedAndReady && watcher.IsConnectedAndReady);
        watcher.JoinLobby();
        host.CreateRoom(new RoomOptions { Name = "Final" });
        Rig.PollUntil(() => host.InRoom && watcher.Rooms.Any(r => r is { Name: "Final", IsOpen: true }));
        guest.JoinRoom("Final");
        Rig.PollUntil(() => guest.InRoom);
        // In a match once the server has passed the scene on.
        int? scene = null;
        guest.SceneLoadRequested += s => scene = s;
        host.LoadSceneForAll(2);
        Rig.PollUntil(() => scene == 2);

        Rig.Servers[a].Drain(60_000);
        Rig.PollUntil(() => watcher.Rooms.Any(r => r is { Name: "Final", IsOpen: false }));
        // Made from either lobby, every new room lands on the other server.
        var makers = Enumerable.Range(0, 6).Select(i => Rig.Client(i % 2 == 0 ? a : b, $"maker{i}")).ToList();
        Rig.PollUntil(() => makers.All(m => m.IsConnectedAndReady));
        for (int i = 0; i < makers.Count; i++)
            makers[i].CreateRoom(new RoomOptions { Name = $"New{i}" });
        Rig.PollUntil(() => makers.All(m => m.InRoom));
        Assert.Equal(["Final"], Rig.Servers[a].RoomNames);
        Assert.Equal(makers.Count, Rig.Servers[b].RoomCount);
        Assert.True(host.InRoom && guest.InRoom);
    }

    public void Dispose()
    {
        rig?.Dispose();
        GC.SuppressFinalize(this);
    }
}
