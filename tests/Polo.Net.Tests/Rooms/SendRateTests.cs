using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>A member's sending is paced by the network clock, not by how fast its frames run.</summary>
public class SendRateTests
{
    private const int Match = 5;
    private const byte Score = 2;
    private const byte Clock = 0;
    private const byte Hit = 10;
    private const byte Winner = 3;

    /// <summary>Frames per millisecond of the network clock, as a fast desktop or an unpaced headless host runs.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(10, false)]
    [InlineData(10, true)]
    public void A_host_at_any_frame_rate_stays_under_the_server_limit_and_loses_no_event(int framesPerMs, bool hitEveryFrame)
    {
        using var h = new Harness();
        var host = h.Host();
        var member = h.Join();
        var hits = new List<int>();
        var lastScore = -1;
        member.Client.RpcReceived += e =>
        {
            if (e.Op == Hit) hits.Add(e.Args[0].AsInt);
            if (e.Op == Score) lastScore = e.Args[0].AsInt;
        };

        var frame = 0;
        var sentHits = 0;
        for (var ms = 0; ms < 2500; ms++)
        {
            for (var f = 0; f < framesPerMs; f++, frame++)
            {
                // What a host does every frame: the score and the clock, the state of a dozen objects.
                host.Client.SendLatestRpc(Match, Score, RpcTarget.ToAll, [frame, 0]);
                host.Client.SendLatestRpc(Match, Clock, RpcTarget.ToOthersBuffered, [300f - frame]);
                for (var o = 0; o < 12; o++) host.Client.SendState(100 + o, [1, 2, 3]);
                if (hitEveryFrame || frame % 50 == 0) host.Client.SendRpc(200, Hit, RpcTarget.ToAll, sentHits++);
                h.Step0(f == framesPerMs - 1 ? 1 : 0);
            }
            // Past the budget the host's loop backs off, as the desktop's does.
            while (host.Client.PendingSends > 64) h.Step0(1);
        }
        h.Until(() => host.Client.PendingSends == 0, maxFrames: 1000);
        h.Settle();

        Assert.DoesNotContain(h.ServerLog, l => l.Contains("messages per second") || l.Contains("flooding"));
        Assert.All(h.Server.SendRates(), r => Assert.True(r.PeakPerSecond < 2000, $"{r.Nickname} sent {r.PeakPerSecond} in a second"));
        Assert.Equal(Enumerable.Range(0, sentHits), hits);
        Assert.Equal(frame - 1, lastScore);
    }

    [Fact]
    public void The_latest_value_of_an_object_goes_out_before_a_later_event_on_it()
    {
        using var h = new Harness();
        var host = h.Host();
        var member = h.Join();
        member.Drain();

        host.Client.SendLatestRpc(Match, Score, RpcTarget.ToAll, [1, 0]);
        host.Client.SendLatestRpc(Match, Score, RpcTarget.ToAll, [2, 0]);
        host.Client.SendLatestRpc(Match + 1, Score, RpcTarget.ToAll, [7, 7]);
        host.Client.SendRpc(Match, Winner, RpcTarget.ToAll, "team 1");
        h.Settle();

        Assert.Equal(
            [$"rpc {Score} on {Match} from 1 (2, 0)", $"rpc {Winner} on {Match} from 1 (\"team 1\")", $"rpc {Score} on {Match + 1} from 1 (7, 7)"],
            member.Take("rpc"));
    }

    [Fact]
    public void A_latest_value_call_runs_on_the_sender_at_once()
    {
        using var h = new Harness();
        var host = h.Host();
        host.Drain();
        host.Client.SendLatestRpc(Match, Score, RpcTarget.ToAll, [4, 1]);
        Assert.Equal([$"rpc {Score} on {Match} from 1 (4, 1)"], host.Drain());
    }

    [Fact]
    public void State_goes_out_once_per_tick_per_object_with_its_newest_payload()
    {
        using var h = new Harness(clientOptions: new RoomClientOptions { SendRate = 10 });
        var host = h.Host();
        var member = h.Join();
        member.Drain();

        // A second of frames, one per millisecond: ten ticks, so about ten packets per object, not a thousand.
        for (var ms = 0; ms < 1000; ms++)
        {
            host.Client.SendState(40, [(byte)ms]);
            host.Client.SendState(41, [(byte)(ms + 1)]);
            h.Step0(1);
        }
        h.Step(15); // past the next tick: the newest state still waiting goes out on it

        var states = member.Take("state");
        Assert.InRange(states.Count(s => s.StartsWith("state 40 ")), 10, 12);
        Assert.EndsWith($"[{999 % 256}]", states.Last(s => s.StartsWith("state 40 ")));
        Assert.EndsWith($"[{1000 % 256}]", states.Last(s => s.StartsWith("state 41 ")));
    }

    /// <summary>A match's last calls and then Leave in the same frame: the leave waits for them, and sends nothing new.</summary>
    [Theory]
    [InlineData(10)]
    [InlineData(600)]
    public void A_disconnect_lets_out_what_was_sent_before_it_and_nothing_after(int eventsBeforeLeaving)
    {
        using var h = new Harness();
        var host = h.Host();
        var member = h.Join();
        var received = new List<int>();
        member.Client.RpcReceived += e => received.Add(e.Args[0].AsInt);

        host.Client.SendLatestRpc(Match, Score, RpcTarget.ToAll, [-1, 0]);
        for (var i = 0; i < eventsBeforeLeaving; i++) host.Client.SendRpc(Match, Winner, RpcTarget.ToAll, i);
        host.Client.Disconnect();
        host.Client.SendRpc(Match, Winner, RpcTarget.ToAll, -2);
        h.Until(() => !host.Client.IsConnected, maxFrames: 400);
        h.Settle();

        Assert.Equal([-1, .. Enumerable.Range(0, eventsBeforeLeaving)], received);
        Assert.DoesNotContain(h.ServerLog, l => l.Contains("too many messages"));
    }
}
