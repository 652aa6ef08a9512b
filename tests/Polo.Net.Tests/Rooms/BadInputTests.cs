using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class BadInputTests
{
    [Fact]
    public void Client_of_another_protocol_version_is_refused_with_a_clear_reason()
    {
        using var h = new Harness();
        var peer = new RawPeer(h);
        peer.Send(new Hello(MessageCodec.ProtocolVersion + 1, "future"));
        peer.Pump();

        Assert.Equal($"protocol version {MessageCodec.ProtocolVersion + 1} is not supported; this server speaks version {MessageCodec.ProtocolVersion}",
            peer.RefusedReason);
        Assert.Equal(0, h.Server.ConnectionCount);
    }

    [Theory]
    [InlineData(false, "server is full")]
    [InlineData(true, "protocol version 99 is not supported; this server speaks version 10")]
    public void Room_client_logs_the_servers_refusal(bool otherVersion, string reason)
    {
        using var h = new Harness(new RoomServerOptions { Limits = NetLimits.Default with { MaxConnections = 1 } });
        if (!otherVersion)
            h.AddClient("first");
        var log = new List<string>();
        var options = new RoomClientOptions { Log = log.Add, ProtocolVersion = otherVersion ? (ushort)99 : MessageCodec.ProtocolVersion };
        var second = h.AddClient("second", connect: false, options);
        second.Client.Connect("second");
        h.Settle();

        Assert.Equal(ClientState.Disconnected, second.Client.State);
        Assert.Equal([$"disconnected: {reason}"], second.Drain());
        Assert.Contains($"room service refused the connection: {reason}", log);
    }

    public enum Abuse { Garbage, Oversized, WrongDirection, BeforeHello, Flood }

    [Theory]
    [InlineData(Abuse.Garbage, "too many malformed packets")]
    [InlineData(Abuse.Oversized, "too many malformed packets")]
    [InlineData(Abuse.WrongDirection, "too many malformed packets")]
    [InlineData(Abuse.BeforeHello, "too many malformed packets")]
    [InlineData(Abuse.Flood, "too many messages")]
    public void Abusive_connection_is_closed_and_the_room_carries_on(Abuse abuse, string reason)
    {
        var limits = NetLimits.Default with { MaxMessagesPerSecond = 50 };
        using var h = new Harness(new RoomServerOptions { Limits = limits });
        var host = h.Host();
        var guest = h.Join();
        var bad = new RawPeer(h);
        if (abuse != Abuse.BeforeHello)
            bad.Send(new Hello(MessageCodec.ProtocolVersion, "bad"));
        bad.Pump(1);

        for (int i = 0; i < 120 && bad.Closed is null; i++)
        {
            bad.Send(abuse switch
            {
                Abuse.Garbage => [0xEE, 1, 2],
                Abuse.Oversized => new byte[limits.MaxMessageBytes + 1],
                Abuse.WrongDirection => MessageCodec.Encode(new Welcome(1, 0)),
                Abuse.BeforeHello => MessageCodec.Encode(new JoinLobby()),
                _ => MessageCodec.Encode(new JoinLobby()),
            });
            if (i % 40 == 39)
                bad.Pump(1);
        }
        bad.Pump();

        Assert.Equal(reason, bad.RefusedReason);
        Assert.Contains(h.ServerLog, l => l.Contains("dropped bad packet") || l.Contains("messages a second"));
        guest.Drain();
        host.Client.SendRpc(1, 0, RpcTarget.ToOthers);
        h.Settle();
        Assert.Equal(["rpc 0 on 1 from 1"], guest.Drain());
    }

    [Fact]
    public void Few_bad_packets_are_dropped_without_closing()
    {
        using var h = new Harness();
        var host = h.Host();
        host.Client.Send(new Welcome(1, 0));
        h.Settle();
        Assert.True(host.Client.IsConnected);
        Assert.Contains(h.ServerLog, l => l.Contains("dropped bad packet: unexpected Welcome"));
    }

    [Fact]
    public void Fuzzed_and_truncated_packets_never_crash_the_server()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        var random = new Random(99);
        var valid = new NetMessage[]
        {
            new Rpc(0, 1, 2, RpcTarget.ToAllBuffered, [NetValue.Of("x"), NetValue.Of(1.5f)]),
            new Spawn(0, 5 * NetObjectIds.SceneIdLimit + 1, "LumoPrefab/Ball", default, default),
            new CreateRoom(new RoomOptions { Name = "Z" }),
            new SetRoomFlags(true, false),
            new Resume(MessageCodec.ProtocolVersion, new byte[MessageCodec.TokenLength], 3),
        }.Select(MessageCodec.Encode).ToArray();

        for (int round = 0; round < 30; round++)
        {
            var peer = new RawPeer(h);
            if (round % 2 == 0)
                peer.Send(new Hello(MessageCodec.ProtocolVersion, $"fuzz{round}"));
            for (int i = 0; i < 20; i++)
            {
                var source = valid[random.Next(valid.Length)];
                byte[] packet = (i % 3) switch
                {
                    0 => source[..random.Next(source.Length)],
                    1 => source.Select(b => random.Next(8) == 0 ? (byte)random.Next(256) : b).ToArray(),
                    _ => Enumerable.Range(0, random.Next(1, 40)).Select(_ => (byte)random.Next(256)).ToArray(),
                };
                peer.Send(packet);
            }
            peer.Pump(1);
        }
        h.Settle();

        Assert.DoesNotContain(h.ServerLog, l => l.Contains("error handling"));
        guest.Drain();
        host.Client.SendRpc(1, 0, RpcTarget.ToOthers);
        h.Settle();
        Assert.Equal(["rpc 0 on 1 from 1"], guest.Drain());
    }
}

public class ClientSideLimitTests
{
    public enum Oversize { RoomNameOnCreate, RoomNameOnJoin, Arguments, TextArgument, Template, WholeMessage }

    [Theory]
    [InlineData(Oversize.RoomNameOnCreate, "create failed: room names are at most 64 characters")]
    [InlineData(Oversize.RoomNameOnJoin, "join failed: room names are at most 64 characters")]
    [InlineData(Oversize.Arguments, null)]
    [InlineData(Oversize.TextArgument, null)]
    [InlineData(Oversize.Template, null)]
    [InlineData(Oversize.WholeMessage, null)]
    public void Client_keeps_back_what_the_server_would_take_as_malformed(Oversize what, string? notice)
    {
        using var h = new Harness();
        var host = h.Host();
        var other = h.Join();
        var sender = what is Oversize.RoomNameOnCreate or Oversize.RoomNameOnJoin ? h.AddClient() : host;
        other.Drain();
        sender.Drain();
        string longName = new('n', 65);

        switch (what)
        {
            case Oversize.RoomNameOnCreate: sender.Client.CreateRoom(new RoomOptions { Name = longName }); break;
            case Oversize.RoomNameOnJoin: sender.Client.JoinRoom(longName); break;
            case Oversize.Arguments: sender.Client.SendRpc(1, 0, RpcTarget.ToAll, Enumerable.Repeat(NetValue.Of(1), 17).ToArray()); break;
            case Oversize.TextArgument: sender.Client.SendRpc(1, 0, RpcTarget.ToAll, new string('t', 513)); break;
            case Oversize.Template: Assert.Equal(0, sender.Client.Spawn(new string('p', 129), default, default)); break;
            case Oversize.WholeMessage: sender.Client.SendRpc(1, 0, RpcTarget.ToOthers, Enumerable.Repeat(NetValue.Of(new string('t', 512)), 16).ToArray()); break;
        }
        h.Settle();

        Assert.Equal(notice is null ? [] : [notice], sender.Drain());
        Assert.Empty(other.Drain());
        Assert.DoesNotContain(h.ServerLog, l => l.Contains("bad packet"));
        Assert.True(sender.Client.State is ClientState.Ready or ClientState.InRoom);
    }
}
