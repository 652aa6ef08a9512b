using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>What the server counts for a monitor agrees with what its members saw.</summary>
public class MetricsTests
{
    private sealed class Tally : IRoomServerMetrics
    {
        public long Calls { get; private set; }
        public long States { get; private set; }
        public long Relays { get; private set; }
        public double LongestSeconds { get; private set; }
        public Dictionary<string, int> Refusals { get; } = new();

        public void CallsDelivered(int copies) => Calls += copies;

        public void StateDelivered(int copies) => States += copies;

        public void Refused(string cause) => Refusals[cause] = Refusals.GetValueOrDefault(cause) + 1;

        public void Relayed(double seconds, int packets)
        {
            Relays += packets;
            LongestSeconds = Math.Max(LongestSeconds, seconds);
        }
    }

    [Fact]
    public void Deliveries_match_what_the_members_received_and_refusals_are_counted_by_cause()
    {
        var tally = new Tally();
        using var h = new Harness(new RoomServerOptions { Metrics = tally });
        var host = h.Host();
        var guests = new[] { h.Join(), h.Join() };
        foreach (var p in h.Clients)
            p.Seen.Clear();

        for (int i = 0; i < 20; i++)
        {
            host.Client.SendRpc(1, 3, RpcTarget.ToOthers, i);
            guests[0].Client.SendRpc(1, 4, RpcTarget.ToHost, i);
            h.Step();
        }
        // Sequenced: one at a time, or a newer packet may overtake and replace an older one.
        for (int i = 0; i < 5; i++)
        {
            host.Client.SendState(5, [(byte)i]);
            h.Settle();
        }
        // Not the host: refused, and counted as such.
        guests[1].Client.Send(new SetRoomFlags(false, false));
        h.Settle();

        long calls = h.Clients.Sum(p => p.Seen.Count(s => s.StartsWith("rpc ", StringComparison.Ordinal)));
        long states = h.Clients.Sum(p => p.Seen.Count(s => s.StartsWith("state ", StringComparison.Ordinal)));
        Assert.Equal((20 * 2 + 20, 5 * 2), (calls, states));
        Assert.Equal((calls, states), (tally.Calls, tally.States));
        Assert.Equal(45, tally.Relays);
        Assert.InRange(tally.LongestSeconds, 0, 1);
        Assert.Equal(1, tally.Refusals.GetValueOrDefault("refused act"));
        // What the server did rather than refused is not among them.
        Assert.DoesNotContain("room created", tally.Refusals.Keys);
    }
}
