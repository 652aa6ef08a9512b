using System.Numerics;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>No reliable call vanishes while its sender thinks it went, and a match never waits on a host that is gone.</summary>
public class NothingLostTests
{
    /// <summary>
    /// Low enough to be passed at once: 80 calls in one go exceed a second's 50, and 200 are four
    /// seconds' worth.
    /// </summary>
    private static readonly NetLimits Slow = NetLimits.Default with { MaxMessagesPerSecond = 50 };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calls_over_the_rate_are_refused_visibly_and_state_packets_only_dropped(bool state)
    {
        using var h = new Harness(new RoomServerOptions { Limits = Slow });
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();

        for (int i = 0; i < 80; i++)
        {
            if (state)
                host.Client.SendState(1, [(byte)i]);
            else
                host.Client.SendRpc(1, 2, RpcTarget.ToOthers, i);
        }
        h.Settle();

        int delivered = guest.Take(state ? "state" : "rpc").Count;
        if (state)
        {
            Assert.True(host.Client.InRoom);
            Assert.InRange(delivered, 1, 80);
        }
        else
        {
            // Either every call arrived, or the sender knows it was cut off.
            Assert.True(delivered == 80 || host.Client.State == ClientState.Disconnected, $"{delivered} of 80 arrived and the host is still in the room");
            Assert.Contains("disconnected: too many messages", host.Seen);
        }
    }

    [Fact]
    public void Calls_made_while_the_line_was_down_all_arrive_once_and_in_order_after_the_resume()
    {
        using var h = new Harness(new RoomServerOptions { Limits = Slow, ReconnectGraceMs = 30_000 });
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();
        h.Network.Cut(host.Transport);
        h.Step();
        Assert.Equal(ClientState.Reconnecting, host.Client.State);

        // Four seconds of a host's calls at the rate limit, sent in one go once the seat is back.
        for (int i = 0; i < 200; i++)
            host.Client.SendRpc(1, 2, RpcTarget.ToOthers, i);
        h.Until(() => host.Client.State == ClientState.InRoom);
        h.Settle();

        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"rpc 2 on 1 from 1 ({i})"), guest.Take("rpc"));
        Assert.True(host.Client.InRoom);
    }

    [Fact]
    public void A_host_that_goes_quiet_hands_the_role_over_at_once_and_comes_back_as_a_member()
    {
        using var h = new Harness(new RoomServerOptions { ReconnectGraceMs = 20_000 });
        var host = h.Host();
        var second = h.Join();
        var third = h.Join();
        int ball = host.Client.Spawn("LumoPrefab/Ball", Vector3.Zero, Quaternion.Identity);
        h.Settle();
        second.Drain();

        h.Network.Cut(host.Transport);
        h.Settle();

        Assert.Contains("host 2", second.Drain());
        Assert.True(second.Client.IsHost);
        Assert.Equal(2, h.Server.Truth("R")!.Value.Host);
        // The away host's objects are steered by the new host meanwhile.
        Assert.Equal((true, false), (second.Client.IsMine(ball), third.Client.IsMine(ball)));

        h.Until(() => host.Client.State == ClientState.InRoom);
        h.Settle();
        Assert.False(host.Client.IsHost);
        Assert.Equal(2, host.Client.Room!.HostActor);
        Assert.Equal((true, false), (host.Client.IsMine(ball), second.Client.IsMine(ball)));
        Assert.Equal(3, host.Client.Room.MemberCount);
    }

    [Fact]
    public void A_host_with_nobody_active_to_take_over_keeps_the_role()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        h.Network.Cut(guest.Transport);
        h.Settle();
        h.Network.Cut(host.Transport);
        h.Settle();

        // Nobody is there to take the role over.
        Assert.Equal(1, h.Server.Truth("R")!.Value.Host);
        h.Until(() => guest.Client.State == ClientState.InRoom && host.Client.State == ClientState.InRoom);
        h.Settle();
        Assert.Equal(host.Client.Room!.HostActor, guest.Client.Room!.HostActor);
    }
}
