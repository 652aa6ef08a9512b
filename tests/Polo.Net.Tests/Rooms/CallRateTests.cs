using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>An operation with a rate of its own: each member gets a burst, then one call a pace; the rest is dropped at the server.</summary>
public sealed class CallRateTests
{
    private const byte Chat = 0, Swing = 1;
    private const int Scoreboard = 1; // a scene object anyone may call on

    private static readonly ProtocolPolicy Game = new(
    [
        new OperationRule("chat", [NetValueKind.Int], Rate: new CallRate(Burst: 3, EveryMs: 2000)),
        new OperationRule("swing", []),
    ], scenes: null, transferable: null);

    // Each row: the wait in ms before each call (a call also waits out the line), and how many the others get.
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 3)]
    [InlineData(new[] { 0, 0, 0, 2000, 0 }, 4)]
    [InlineData(new[] { 0, 2000, 2000, 2000, 2000 }, 5)]
    [InlineData(new[] { 0, 0, 0, 0, 6000, 0, 0, 0 }, 6)]
    public void A_members_rated_calls_past_the_burst_are_dropped_until_the_pace_allows(int[] waitsMs, int relayed)
    {
        using var h = new Harness(new RoomServerOptions { Protocol = Game });
        var host = h.Host();
        var talker = h.Join();
        var listener = h.Join();
        foreach (var p in h.Clients)
            p.Drain();

        for (int i = 0; i < waitsMs.Length; i++)
        {
            if (waitsMs[i] > 0)
                h.Step0(waitsMs[i]);
            talker.Client.SendRpc(Scoreboard, Chat, RpcTarget.ToOthers, i);
            h.Settle();
        }

        Assert.Equal(relayed, listener.Take("rpc").Count);
        Assert.Equal(waitsMs.Length > relayed, h.ServerLog.Any(l => l.Contains("dropped chat from actor 2")));
        // The line is not cut for it, and the others' pace is their own.
        host.Client.SendRpc(Scoreboard, Chat, RpcTarget.ToOthers, 0);
        talker.Client.SendRpc(Scoreboard, Swing, RpcTarget.ToOthers);
        h.Settle();
        Assert.Equal(2, listener.Take("rpc").Count);
        Assert.True(talker.Client.InRoom);
    }

    [Theory]
    [InlineData("""{"operations":[{"name":"chat","args":["int"],"rate":{"burst":3,"everyMs":2000}}]}""", null)]
    [InlineData("""{"operations":[{"name":"chat","rate":{"burst":0,"everyMs":2000}}]}""", "at least one call")]
    [InlineData("""{"operations":[{"name":"chat","rate":{"burst":2}}]}""", "everyMs")]
    [InlineData("""{"operations":[{"name":"chat","rate":{"burst":1.5,"everyMs":10}}]}""", "not a protocol file")]
    public void A_protocol_file_carries_the_rate_and_refuses_a_rate_it_cannot_use(string json, string? problem)
    {
        if (problem is null)
        {
            var policy = ProtocolPolicy.Parse(json);
            Assert.Equal(new CallRate(3, 2000), policy.Operations[0].Rate);
            Assert.Equal(policy, ProtocolPolicy.Parse(policy.ToJson()));
            Assert.NotEqual(policy.Fingerprint, new ProtocolPolicy([new OperationRule("chat", [NetValueKind.Int])], null, null).Fingerprint);
            return;
        }
        Assert.Contains(problem, Assert.Throws<FormatException>(() => ProtocolPolicy.Parse(json)).Message);
    }
}
