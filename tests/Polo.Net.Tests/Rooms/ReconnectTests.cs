using System.Numerics;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class ReconnectTests
{
    /// <summary>
    /// The default of 20 seconds outlasts an ordinary reconnect; tests about expiry pass one second
    /// to keep the step count low.
    /// </summary>
    private static Harness NewHarness(int graceMs = 20_000) => new(new RoomServerOptions { ReconnectGraceMs = graceMs });

    [Fact]
    public void Dropped_host_comes_back_with_its_seat_objects_and_missed_events_as_a_member()
    {
        using var h = NewHarness();
        var host = h.Host();
        var guest = h.Join();
        int ball = host.Client.Spawn("LumoPrefab/Ball", Vector3.Zero, Quaternion.Identity);
        h.Settle();
        host.Drain();
        guest.Drain();

        h.Network.Cut(host.Transport);
        h.Step();
        Assert.Equal(ClientState.Reconnecting, host.Client.State);
        Assert.True(guest.Client.Room!.Find(1)!.IsInactive);
        guest.Client.SendRpc(1, 6, RpcTarget.ToHost);
        int rider = guest.Client.Spawn("LumoPrefab/PlayerTwo", Vector3.One, Quaternion.Identity);
        var third = h.Join();

        h.Until(() => host.Client.State == ClientState.InRoom);
        h.Settle();

        // The guest took the host's role while it was away, so its call went to itself.
        Assert.Equal(["host 2", $"spawn LumoPrefab/PlayerTwo {rider} by 2", "entered 3"], host.Drain());
        Assert.Equal(1, host.Client.ActorNumber);
        Assert.False(host.Client.IsHost);
        Assert.True(host.Client.IsMine(ball));
        Assert.False(guest.Client.Room!.Find(1)!.IsInactive);
        Assert.DoesNotContain(guest.Seen, l => l.StartsWith("left"));
        _ = third;
    }

    [Fact]
    public void Events_in_flight_when_the_line_went_down_are_replayed_once()
    {
        using var h = NewHarness();
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();
        h.Network.DelayTicks = 3;

        host.Client.SendRpc(1, 2, RpcTarget.ToOthers, 1);
        h.Step(2);
        host.Client.SendRpc(1, 2, RpcTarget.ToOthers, 2);
        h.Step(2);
        h.Network.Cut(guest.Transport); // the second call was still on the wire
        h.Step();
        Assert.Equal(ClientState.Reconnecting, guest.Client.State);
        h.Until(() => guest.Client.State == ClientState.InRoom);
        h.Settle();

        Assert.Equal(["rpc 2 on 1 from 1 (1)", "rpc 2 on 1 from 1 (2)"], guest.Take("rpc"));
    }

    [Fact]
    public void After_the_grace_window_the_member_has_left()
    {
        using var h = NewHarness(graceMs: 1_000);
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();
        h.Clients.Remove(host); // the host's device is gone for good
        h.Network.Cut(host.Transport);

        h.Step(1_000 / Harness.FrameMs + 2);

        Assert.Equal(["host 2", "left 1"], guest.Drain().Where(l => l.StartsWith("left") || l.StartsWith("host")));
        Assert.True(guest.Client.IsHost);
        Assert.Contains(h.ServerLog, l => l.Contains("did not come back"));
    }

    [Fact]
    public void Client_gives_up_after_the_grace_window_when_no_server_answers()
    {
        using var h = NewHarness(graceMs: 1_000);
        var host = h.Host();
        h.Server.Dispose();
        h.Step(1_000 / Harness.FrameMs + 4);
        Assert.Equal(ClientState.Disconnected, host.Client.State);
        Assert.Equal("disconnected: could not reconnect in time", host.Seen.Last());
    }

    [Theory]
    [InlineData("replayed")]
    [InlineData("foreign")]
    [InlineData("expired")]
    public void A_token_that_is_not_a_live_seat_is_refused(string kind)
    {
        using var h = NewHarness(graceMs: 1_000);
        var host = h.Host();
        var guest = h.Join();
        byte[] token = guest.Client.SessionToken!;
        if (kind == "replayed")
        {
            h.Network.Cut(guest.Transport);
            h.Step();
            h.Until(() => guest.Client.State == ClientState.InRoom);
            Assert.NotEqual(token, guest.Client.SessionToken);
        }
        else if (kind == "foreign")
        {
            token = new byte[MessageCodec.TokenLength];
        }
        else
        {
            h.Clients.Remove(guest);
            h.Network.Cut(guest.Transport);
            h.Step(1_000 / Harness.FrameMs + 2);
        }

        var thief = new RawPeer(h);
        thief.Send(new Resume(MessageCodec.ProtocolVersion, token, 0));
        thief.Pump();

        Assert.Equal("session expired or unknown", thief.RefusedReason);
        Assert.Equal(kind == "expired" ? 1 : 2, host.Client.Room!.MemberCount);
    }

    [Fact]
    public void Resume_while_the_old_connection_still_looks_alive_moves_the_seat()
    {
        using var h = NewHarness();
        var host = h.Host();
        var guest = h.Join();
        host.Drain();
        h.Clients.Remove(guest);

        // The device noticed the drop first and came back on a new connection.
        var comeback = new RawPeer(h);
        comeback.Send(new Resume(MessageCodec.ProtocolVersion, guest.Client.SessionToken!, 0));
        comeback.Pump();
        host.Client.SendRpc(1, 4, RpcTarget.ToOthers);
        comeback.Pump();

        Assert.Null(comeback.Closed);
        Assert.Equal(2, host.Client.Room!.MemberCount);
        var decoded = comeback.Received.Select(p => MessageCodec.TryDecode(p, NetLimits.Default with { MaxMessageBytes = 1 << 20 }, out var m, out _) ? m : null).ToList();
        Assert.IsType<RoomJoined>(decoded[0]);
        Assert.Equal(new Rpc(1, 1, 4, RpcTarget.ToOthers, []), decoded.Last());
        Assert.Contains(h.ServerLog, l => l.Contains("(actor 2) resumed"));
    }

    [Fact]
    public void Deliberate_disconnect_leaves_at_once_and_is_told_on_the_next_poll()
    {
        using var h = NewHarness();
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();
        host.Drain();

        host.Client.Disconnect();
        Assert.False(host.Client.IsConnected);
        Assert.Empty(host.Seen);
        h.Step();
        Assert.Equal(["left room", "disconnected: disconnected by client"], host.Drain());
        h.Settle();
        Assert.Equal(["left 1", "host 2"], guest.Drain());
    }

    [Fact]
    public void Leave_asked_for_while_reconnecting_happens_once_the_seat_is_back()
    {
        using var h = NewHarness();
        var host = h.Host();
        var guest = h.Join();
        host.Drain();
        h.Network.Cut(guest.Transport);
        h.Step();

        guest.Client.LeaveRoom();
        h.Until(() => !guest.Client.InRoom);
        h.Settle();

        Assert.Equal(ClientState.Ready, guest.Client.State);
        Assert.Equal("left room", guest.Seen.Last());
        Assert.Equal(1, host.Client.Room!.MemberCount);
    }

    [Fact]
    public void Leave_whose_answer_was_lost_ends_out_of_the_room_and_connected_again()
    {
        using var h = NewHarness();
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();
        h.Network.DelayTicks = 3;

        guest.Client.LeaveRoom();
        h.Step(4); // the server has let it go; its answer is still on the wire
        h.Network.Cut(guest.Transport);
        h.Until(() => guest.Client.State == ClientState.Ready);

        Assert.Equal(["left room", "ready"], guest.Drain());
        Assert.Equal(1, host.Client.Room!.MemberCount);
    }
}
