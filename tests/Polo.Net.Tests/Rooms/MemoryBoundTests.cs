using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>What a client can make the server hold: lobby answers, resume histories, the room buffer.</summary>
public class MemoryBoundTests
{
    /// <summary>
    /// A message rate high enough that a busy sender is not closed for flooding before the limit
    /// under test comes into play.
    /// </summary>
    private static readonly NetLimits Wide = NetLimits.Default with { MaxMessagesPerSecond = 100_000 };

    /// <summary>
    /// The raised message size keeps a long list from being refused and so missed in the count.
    /// OfType passes over the nulls and other kinds of message.
    /// </summary>
    private static List<RoomList> Lists(RawPeer peer) =>
        peer.Received.Select(p => MessageCodec.TryDecode(p, NetLimits.Default with { MaxMessageBytes = 1 << 20 }, out var m, out _) ? m : null)
            .OfType<RoomList>().ToList();

    [Fact]
    public void Lobby_requests_in_a_flood_get_a_few_answers_a_second_not_one_each()
    {
        using var h = new Harness(new RoomServerOptions { Limits = Wide, RoomListIntervalMs = 250 });
        for (int i = 0; i < 60; i++)
            h.Host($"Room{i}", nickname: $"h{i}");
        var asker = new RawPeer(h);
        asker.Send(new Hello(MessageCodec.ProtocolVersion, "asker"));
        asker.Pump(2);

        // About 1,900 a second, for two seconds.
        for (int frame = 0; frame < 125; frame++)
        {
            for (int i = 0; i < 15; i++)
            {
                asker.Send(new JoinLobby());
                asker.Send(new LeaveLobby());
            }
            asker.Send(new JoinLobby());
            asker.Pump(1);
        }

        var lists = Lists(asker);
        Assert.InRange(lists.Count, 1, 20);
        Assert.InRange(asker.Received.Sum(p => (long)p.Length), 1, 60 * 1024);
    }

    [Fact]
    public void A_lobby_is_told_what_changed_not_the_whole_list_again()
    {
        using var h = new Harness();
        for (int i = 0; i < 20; i++)
            h.Host($"Room{i}", nickname: $"h{i}");
        var watcher = new RawPeer(h);
        watcher.Send(new Hello(MessageCodec.ProtocolVersion, "watcher"));
        watcher.Send(new JoinLobby());
        watcher.Pump(4);
        h.Join("Room3");
        watcher.Pump(30);

        var lists = Lists(watcher);
        Assert.Equal(2, lists.Count);
        Assert.Equal(20, lists[0].Rooms.Length);
        Assert.Equal([("Room3", 2)], lists[1].Rooms.Select(r => (r.Name, r.MemberCount)));
    }

    [Fact]
    public void A_reader_that_overflows_on_the_news_of_another_being_cut_is_cut_too()
    {
        using var h = new Harness(new RoomServerOptions { Limits = Wide });
        var host = h.Host();
        var first = h.Join(nickname: "a");
        var second = h.Join(nickname: "b");
        h.Settle();
        h.Clients.Remove(first);
        h.Clients.Remove(second);
        const int limit = 1_000;
        h.Network.MaxQueuedBytes = limit;
        int news = MessageCodec.Encode(new MemberChanged(new MemberInfo(2, "a", 0, IsInactive: true))).Length;
        // A call of this many bytes: a short text and one of up to 500 characters (each text costs three bytes more).
        NetValue[] Call(int bytes)
        {
            int rest = bytes - MessageCodec.Encode(new Rpc(1, 1, 0, RpcTarget.ToOthers, ["", ""])).Length;
            return [new string('x', rest - Math.Min(rest, 500)), new string('y', Math.Min(rest, 500))];
        }

        // The first reader holds one call more than the second, which sits just under the bound.
        host.Client.SendRpc(1, 0, RpcTarget.ToOthers, Call(100));
        h.Step();
        second.Transport.Poll(new List<Polo.Net.Transport.TransportEvent>());
        host.Client.SendRpc(1, 0, RpcTarget.ToOthers, Call(limit - news + 1));
        h.Step(3);

        Assert.Equal([true, true], h.Server.Truth("R")!.Value.Members.Where(m => m.Actor != 1).Select(m => m.IsInactive));
        Assert.Equal(2, h.ServerLog.Count(l => l.Contains("cut, too slow to read")));
    }

    [Fact]
    public void A_member_whose_gap_no_longer_fits_comes_back_as_a_fresh_join()
    {
        using var h = new Harness(new RoomServerOptions { Limits = Wide, ReconnectGraceMs = 30_000 });
        var host = h.Host();
        var guest = h.Join();
        host.Client.SendRpc(1, 3, RpcTarget.ToOthersBuffered, 42);
        h.Settle();
        h.Network.Cut(guest.Transport);
        h.Step();
        Assert.Equal(ClientState.Reconnecting, guest.Client.State);
        guest.Drain();

        // 7.7 KB calls, well over what one member's history keeps.
        var big = Enumerable.Repeat(NetValue.Of(new string('x', 512)), 15).ToArray();
        for (int i = 0; i < 150; i++)
        {
            host.Client.SendRpc(1, 4, RpcTarget.ToOthers, big);
            if (i % 10 == 9)
                h.Step();
        }
        h.Until(() => guest.Client.State == ClientState.InRoom);
        h.Settle();

        Assert.Equal(3, guest.Client.ActorNumber);
        Assert.Equal(["joined", "rpc 3 on 1 from 1 (42)", "left 2"], guest.Drain());
        Assert.Equal([1, 3], host.Client.Room!.Members.Select(m => m.Actor));
        Assert.Contains(h.ServerLog, l => l.Contains("missed too much to resume; joins afresh"));
        Assert.InRange(h.Server.HistoryBytes, 0, NetLimits.Default.MaxMissedEventBytes * 2);
    }

    [Fact]
    public void A_healthy_room_holds_only_what_is_unacknowledged_and_a_line_lost_later_still_resumes_with_nothing_missing()
    {
        using var h = new Harness(new RoomServerOptions { Limits = Wide, ReconnectGraceMs = 30_000 });
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();
        for (int i = 0; i < 2_000; i++)
        {
            host.Client.SendRpc(1, 2, RpcTarget.ToOthers, i);
            if (i % 20 == 19)
                h.Step();
        }
        h.Settle();
        // Kept for every member without acknowledgements: 2,000 calls of about 20 bytes each.
        Assert.InRange(h.Server.HistoryBytes, 0, 4 * 1024);

        h.Network.Cut(guest.Transport);
        h.Step();
        for (int i = 2_000; i < 2_050; i++)
            host.Client.SendRpc(1, 2, RpcTarget.ToOthers, i);
        h.Until(() => guest.Client.State == ClientState.InRoom);
        h.Settle();

        Assert.Equal(Enumerable.Range(0, 2_050).Select(i => $"rpc 2 on 1 from 1 ({i})"), guest.Take("rpc"));
        Assert.Equal(2, guest.Client.ActorNumber);
    }

    [Fact]
    public void All_histories_together_stay_within_the_servers_budget()
    {
        var limits = Wide with { MaxHistoryBytes = 256 * 1024 };
        using var h = new Harness(new RoomServerOptions { Limits = limits });
        var host = h.Host(max: 8);
        var away = Enumerable.Range(0, 6).Select(_ => h.Join()).ToList();
        foreach (var member in away)
            h.Network.Cut(member.Transport);
        h.Step();

        var big = Enumerable.Repeat(NetValue.Of(new string('x', 512)), 15).ToArray();
        for (int i = 0; i < 60; i++)
        {
            host.Client.SendRpc(1, 4, RpcTarget.ToOthers, big);
            h.Step();
            Assert.InRange(h.Server.HistoryBytes, 0, limits.MaxHistoryBytes);
        }
    }

    [Fact]
    public void The_room_buffer_is_bounded_in_bytes()
    {
        var limits = Wide with { MaxBufferedBytesPerRoom = 64 * 1024 };
        using var h = new Harness(new RoomServerOptions { Limits = limits });
        var host = h.Host();
        var big = Enumerable.Repeat(NetValue.Of(new string('x', 512)), 15).ToArray();
        for (int i = 0; i < 40; i++)
        {
            host.Client.SendRpc(1 + i, 4, RpcTarget.ToOthersBuffered, big);
            h.Step();
        }
        var late = h.Join();

        Assert.InRange(late.Take("rpc").Count, 1, 9);
        Assert.Contains(h.ServerLog, l => l.Contains("buffer full"));
    }
}
