using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Rooms;

/// <summary>What an operator relies on: a log nobody can grow or forge, and slots nobody can hoard.</summary>
public class OperatorTests
{
    /// <summary>
    /// One cause of repeated log lines per value; the switch in the test below turns each into
    /// traffic.
    /// </summary>
    public enum Spam { RefusedAct, RefusedSpawn, BadPacketsOnFreshConnections, FullBuffer, ReconnectCycles }

    [Theory]
    [InlineData(Spam.RefusedAct)]
    [InlineData(Spam.RefusedSpawn)]
    [InlineData(Spam.BadPacketsOnFreshConnections)]
    [InlineData(Spam.FullBuffer)]
    [InlineData(Spam.ReconnectCycles)]
    public void Repeated_causes_are_folded_and_the_minute_says_how_many_were_held_back(Spam spam)
    {
        using var h = new Harness(new RoomServerOptions { Limits = NetLimits.Default with { MaxBufferedPerRoom = 4 } });
        var host = h.Host();
        var guest = h.Join();
        int before = h.ServerLog.Count;

        for (int i = 0; i < 600; i++)
        {
            switch (spam)
            {
                case Spam.RefusedAct: guest.Client.Send(new SetRoomFlags(false, false)); break;
                case Spam.RefusedSpawn: guest.Client.Send(new Spawn(2, NetObjectIds.Spawned(1, 1 + i), "LumoPrefab/Ball", default, default)); break;
                case Spam.FullBuffer: host.Client.SendRpc(1, (byte)(i % 16), RpcTarget.ToOthersBuffered, i); break;
                case Spam.BadPacketsOnFreshConnections when i % 20 == 0:
                    var raw = new RawPeer(h);
                    raw.Send(new Hello(MessageCodec.ProtocolVersion, "junk"));
                    raw.Send([0xEE]);
                    raw.Pump(1);
                    break;
                case Spam.ReconnectCycles when i % 20 == 0:
                    var cycler = h.AddClient("cycler");
                    cycler.Client.CreateRoom(new RoomOptions { Name = $"C{i}" });
                    h.Until(() => cycler.Client.InRoom);
                    cycler.Client.Disconnect();
                    h.Clients.Remove(cycler);
                    break;
            }
            if (i % 20 == 19)
                h.Step();
        }
        h.Settle();
        int during = h.ServerLog.Count - before;
        // A minute later the held-back lines are counted in one summary.
        h.Step(60_000 / Harness.FrameMs + 2);

        Assert.InRange(during, 1, 40);
        Assert.Contains(h.ServerLog.Skip(before), l => l.Contains("lines held back in the last minute", StringComparison.Ordinal));
        Assert.True(guest.Client.InRoom || spam is Spam.RefusedSpawn);
    }

    [Fact]
    public void A_hostile_server_cannot_make_the_client_log_a_line_per_bad_packet()
    {
        var network = new InMemoryNetwork();
        var server = network.CreateServer();
        var log = new List<string>();
        var clock = new ManualNetClock();
        var client = new RoomClient(network.CreateClient(), new RoomClientOptions { Log = log.Add, Clock = clock });
        client.Connect("victim");
        var events = new List<TransportEvent>();
        network.Advance();
        server.Poll(events);
        int connection = events.Single(e => e.Kind == TransportEventKind.Connected).Connection;

        for (int i = 0; i < 2_000; i++)
            server.Send(connection, [0xEE, (byte)i], Delivery.ReliableOrdered);
        network.Advance();
        client.Poll();

        Assert.InRange(log.Count(l => l.Contains("bad packet")), 1, 5);
    }

    private const string Unsafe = "nicknames may not hold control or format characters", Blank = "a nickname needs a character that shows";

    [Theory]
    [InlineData("Eve\n12:00:00.000 room R: closed", Unsafe)]
    [InlineData("Eve\r", Unsafe)]
    [InlineData("Eve\u2028forged", Unsafe)]
    [InlineData("Eve\u0000", Unsafe)]
    [InlineData("Eve\u202Eevil", Unsafe)]
    [InlineData("\uFEFFEve", Unsafe)]
    [InlineData("Ev\u200Be", Unsafe)]
    [InlineData("\u0600Eve", Unsafe)]
    [InlineData("", Blank)]
    [InlineData("   ", Blank)]
    [InlineData("\u3000", Blank)]
    // Thirty-two letters that each stay two characters in composed form.
    [InlineData("\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958\u0958", "nicknames are at most 32 characters")]
    public void A_nickname_that_breaks_a_line_hides_what_it_says_or_shows_nothing_is_refused(string nickname, string reason)
    {
        using var h = new Harness();
        var host = h.Host();
        var hello = new RawPeer(h);
        hello.Send(new Hello(MessageCodec.ProtocolVersion, nickname));
        hello.Pump();
        host.Client.Send(new SetNickname(nickname));
        h.Settle();

        Assert.Equal(reason, hello.RefusedReason);
        Assert.Equal("host", h.Server.Truth("R")!.Value.Members.Single().Nickname);
        Assert.All(h.ServerLog, l => Assert.True(NetText.IsClean(l), l));
    }

    private const string UnsafeRoom = "room names may not hold control or format characters";

    [Theory]
    [InlineData("Cup\nroom X: closed", true, UnsafeRoom)]
    [InlineData("Cup\t", false, UnsafeRoom)]
    [InlineData("Cup\u202E", true, UnsafeRoom)]
    [InlineData("Cup\u200B", false, UnsafeRoom)]
    [InlineData("", true, "a room needs a name")]
    [InlineData("\u00A0 ", true, "a room needs a name")]
    [InlineData(null, true, "room names are at most 64 characters")]
    public void A_room_name_that_breaks_a_line_hides_what_it_says_or_shows_nothing_is_refused_on_both_ends(string? name, bool create, string reason)
    {
        // No row: sixty-four letters that each stay two characters in composed form.
        name ??= new string('\u0958', 64);
        using var h = new Harness();
        h.Host("Cup");
        var sender = h.AddClient();
        var raw = h.AddClient();
        if (create)
            sender.Client.CreateRoom(new RoomOptions { Name = name });
        else
            sender.Client.JoinRoom(name);
        raw.Client.Send(create ? new CreateRoom(new RoomOptions { Name = name }) : new JoinRoom(name));
        h.Settle();

        string expected = $"{(create ? "create" : "join")} failed: {reason}";
        Assert.Equal(expected, sender.Seen.Last());
        Assert.Equal(expected, raw.Seen.Last());
        Assert.Equal(["Cup"], h.Server.RoomNames);
        Assert.All(h.ServerLog, l => Assert.True(NetText.IsClean(l), l));
    }

    [Fact]
    public void Names_that_read_alike_are_one_name_whatever_their_spelling()
    {
        using var h = new Harness();
        var host = h.AddClient("Rene\u0301");
        host.Client.CreateRoom(new RoomOptions { Name = "Caf\u00E9" });
        h.Settle();
        var twin = h.AddClient();
        twin.Client.Send(new CreateRoom(new RoomOptions { Name = "Cafe\u0301" }));
        var guest = h.AddClient();
        guest.Client.Send(new JoinRoom("Cafe\u0301"));
        h.Settle();

        Assert.Equal("create failed: a room named Caf\u00E9 already exists", twin.Seen.Last());
        Assert.True(guest.Client.InRoom);
        Assert.Equal(["Caf\u00E9"], h.Server.RoomNames);
        Assert.Equal("Ren\u00E9", guest.Client.Room!.Find(1)!.Nickname);
    }

    [Theory]
    [InlineData("Bi\nlal\t", "Bilal")]
    [InlineData("Bi\u202Elal\u200B", "Bilal")]
    [InlineData("Cafe\u0301", "Caf\u00E9")]
    [InlineData("\u200B\uFEFF", RoomClient.FallbackNickname)]
    [InlineData(" ", RoomClient.FallbackNickname)]
    public void The_client_cleans_its_own_nickname_so_an_honest_player_is_never_refused(string typed, string shown)
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        guest.Client.Nickname = typed;
        h.Settle();
        Assert.Equal(shown, host.Client.Room!.Find(2)!.Nickname);
        Assert.True(guest.Client.InRoom);
    }

    [Fact]
    public void One_address_cannot_take_every_slot()
    {
        var limits = NetLimits.Default with { MaxConnections = 8, MaxConnectionsPerAddress = 3 };
        using var h = new Harness(new RoomServerOptions { Limits = limits });
        var hoarded = Enumerable.Range(0, 6).Select(_ => new RawPeer(h, address: "10.0.0.66")).ToList();
        h.Settle();
        foreach (var peer in hoarded)
            peer.Pump(1);

        var player = h.AddClient("player", connect: false, address: "10.0.0.7");
        player.Client.Connect("player");
        h.Until(() => player.Client.IsConnectedAndReady);

        Assert.Equal(3, hoarded.Count(p => p.Closed is null));
        Assert.All(hoarded.Where(p => p.Closed is not null), p => Assert.Equal("too many connections from your address", p.RefusedReason));
    }

    /// <summary>
    /// The ways a connection can sit still. The first three hold neither a lobby nor a room place
    /// at the end and must be closed; the last two must survive.
    /// </summary>
    public enum Idle { NeverAsks, LeftTheLobby, LeftARoom, InTheLobby, InARoom }

    [Theory]
    [InlineData(Idle.NeverAsks, true)]
    [InlineData(Idle.LeftTheLobby, true)]
    [InlineData(Idle.LeftARoom, true)]
    [InlineData(Idle.InTheLobby, false)]
    [InlineData(Idle.InARoom, false)]
    public void A_connection_in_neither_the_lobby_nor_a_room_times_out(Idle idle, bool closed)
    {
        using var h = new Harness(new RoomServerOptions { IdleTimeoutMs = 2_000 });
        var client = h.AddClient("watcher");
        switch (idle)
        {
            case Idle.LeftTheLobby:
                client.Client.JoinLobby();
                h.Settle();
                client.Client.Send(new LeaveLobby());
                break;
            case Idle.LeftARoom:
                client.Client.CreateRoom(new RoomOptions { Name = "R" });
                h.Until(() => client.Client.InRoom);
                client.Client.LeaveRoom();
                break;
            case Idle.InTheLobby: client.Client.JoinLobby(); break;
            case Idle.InARoom: client.Client.CreateRoom(new RoomOptions { Name = "R" }); break;
        }
        h.Step(2_000 / Harness.FrameMs + 10);

        Assert.Equal(closed, client.Client.State == ClientState.Disconnected);
        Assert.Equal(closed, h.ServerLog.Any(l => l.Contains("closed, idle for")));
    }
}
