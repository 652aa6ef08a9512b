/*
 * Puts a server, and in one test a client, under abusive or careless input and checks that the log
 * stays short and well formed and that connections are given back. Most tests go through the
 * Harness and read h.ServerLog. RawPeer, and Client.Send on a normal client, put messages on the
 * wire without the checks of the client's own methods, so the server's answer is what gets tested.
 * The client log test instead plays the server itself on a bare InMemoryNetwork.
 */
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
    public void RepeatedCausesAreFoldedAndTheMinuteSaysHowManyWereHeldBack(Spam spam)
    {
        // The small buffer limit serves FullBuffer: after a few buffered calls the room has no
        // space, so the remaining calls of the 600 meet a full buffer.
        using var h = new Harness(new RoomServerOptions { Limits = NetLimits.Default with { MaxBufferedPerRoom = 4 } });
        var host = h.Host();
        var guest = h.Join();
        int before = h.ServerLog.Count;

        for (int i = 0; i < 600; i++)
        {
            switch (spam)
            {
                // The guest is not the host, so the server refuses the change.
                case Spam.RefusedAct: guest.Client.Send(new SetRoomFlags(false, false)); break;
                // The id lies in actor 1's range while the guest is actor 2, and it differs on
                // every turn, so folding cannot depend on identical details.
                case Spam.RefusedSpawn: guest.Client.Send(new Spawn(2, NetObjectIds.Spawned(1, 1 + i), "LumoPrefab/Ball", default, default)); break;
                case Spam.FullBuffer: host.Client.SendRpc(1, (byte)(i % 16), RpcTarget.ToOthersBuffered, i); break;
                // The guard lets this run on every twentieth turn, 30 connections in 600 turns; on
                // the other turns no case matches and nothing is sent.
                case Spam.BadPacketsOnFreshConnections when i % 20 == 0:
                    var raw = new RawPeer(h);
                    // The Hello comes first so that the bad bytes arrive on a connection that has
                    // introduced itself.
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
            // Stepping after every 20 turns spreads the load over 30 steps instead of handing the
            // server one burst.
            if (i % 20 == 19)
                h.Step();
        }
        h.Settle();
        // Counted before the minute is up, so the summary line is not part of the figure.
        int during = h.ServerLog.Count - before;
        // A minute later the held-back lines are counted in one summary.
        h.Step(60_000 / Harness.FrameMs + 2);

        Assert.InRange(during, 1, 40);
        Assert.Contains(h.ServerLog.Skip(before), l => l.Contains("lines held back in the last minute", StringComparison.Ordinal));
        // The other kinds of spam must leave the guest in its room; for RefusedSpawn the test
        // accepts either outcome.
        Assert.True(guest.Client.InRoom || spam is Spam.RefusedSpawn);
    }

    [Fact]
    public void AHostileServerCannotMakeTheClientLogALinePerBadPacket()
    {
        var network = new InMemoryNetwork();
        var server = network.CreateServer();
        var log = new List<string>();
        var clock = new ManualNetClock();
        var client = new RoomClient(network.CreateClient(), new RoomClientOptions { Log = log.Add, Clock = clock });
        client.Connect("victim");
        var events = new List<TransportEvent>();
        // The connection has to cross the network and be polled before the server side knows the
        // number it needs for sending.
        network.Advance();
        server.Poll(events);
        int connection = events.Single(e => e.Kind == TransportEventKind.Connected).Connection;

        // All 2,000 packets are handed over by one Advance and met in one Poll, so the client has
        // to limit its lines within a single call.
        for (int i = 0; i < 2_000; i++)
            server.Send(connection, [0xEE, (byte)i], Delivery.ReliableOrdered);
        network.Advance();
        client.Poll();

        Assert.InRange(log.Count(l => l.Contains("bad packet")), 1, 5);
    }

    [Theory]
    [InlineData("Eve\n12:00:00.000 room R: closed")]
    [InlineData("Eve\r")]
    [InlineData("Eve\u2028forged")]
    [InlineData("Eve\u0000")]
    public void ANicknameWithControlCharactersIsRefusedAndNothingForgesALogLine(string nickname)
    {
        using var h = new Harness();
        var host = h.Host();
        // The name is tried by two routes: in the greeting of a new connection, and as a change by
        // a member already in the room.
        var hello = new RawPeer(h);
        hello.Send(new Hello(MessageCodec.ProtocolVersion, nickname));
        hello.Pump();
        host.Client.Send(new SetNickname(nickname));
        h.Settle();

        Assert.Equal("nicknames may not hold control characters", hello.RefusedReason);
        // Single also shows that the refused peer never became a member, and the host's old
        // nickname shows that the change was not taken.
        Assert.Equal("host", h.Server.Truth("R")!.Value.Members.Single().Nickname);
        // U+2028 and U+2029 break lines in some viewers but char.IsControl is false for them, so
        // they are named separately.
        Assert.All(h.ServerLog, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
    }

    [Theory]
    [InlineData("Cup\nroom X: closed", true)]
    [InlineData("Cup\t", false)]
    public void ARoomNameWithControlCharactersIsRefusedOnBothEnds(string name, bool create)
    {
        using var h = new Harness();
        h.Host("Cup");
        var sender = h.AddClient();
        var raw = h.AddClient();
        if (create)
            sender.Client.CreateRoom(new RoomOptions { Name = name });
        else
            sender.Client.JoinRoom(name);
        // The client method may refuse the name by itself, so a second client sends the bare
        // message to make the server judge it. Both must end with the same words.
        raw.Client.Send(create ? new CreateRoom(new RoomOptions { Name = name }) : new JoinRoom(name));
        h.Settle();

        string expected = $"{(create ? "create" : "join")} failed: room names may not hold control characters";
        Assert.Equal(expected, sender.Seen.Last());
        Assert.Equal(expected, raw.Seen.Last());
        Assert.Equal(["Cup"], h.Server.RoomNames);
        Assert.All(h.ServerLog, l => Assert.DoesNotContain(l, char.IsControl));
    }

    [Fact]
    public void TheClientCleansItsOwnNicknameSoAnHonestPlayerIsNeverRefused()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        // The newline and the tab are dropped and the rest is kept, which gives "Bilal".
        guest.Client.Nickname = "Bi\nlal\t";
        h.Settle();
        Assert.Equal("Bilal", host.Client.Room!.Find(2)!.Nickname);
        Assert.True(guest.Client.InRoom);
    }

    [Fact]
    public void OneAddressCannotTakeEverySlot()
    {
        // Six peers from one address against a limit of 3 leave three open, and the total of 8
        // still has space for the player.
        var limits = NetLimits.Default with { MaxConnections = 8, MaxConnectionsPerAddress = 3 };
        using var h = new Harness(new RoomServerOptions { Limits = limits });
        // ToList matters: without it each later pass over the sequence would open six new peers.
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
    public void AConnectionInNeitherTheLobbyNorARoomTimesOut(Idle idle, bool closed)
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
        // Enough frames to cover the two-second timeout, with ten to spare for the joins, leaves
        // and the closing itself.
        h.Step(2_000 / Harness.FrameMs + 10);

        Assert.Equal(closed, client.Client.State == ClientState.Disconnected);
        Assert.Equal(closed, h.ServerLog.Any(l => l.Contains("closed, idle for")));
    }
}
