using System.Collections.Concurrent;
using LiteNetLib;
using Polo.Net.Transport;

namespace Polo.Net.Tests.Transport;

public sealed class LiteNetLogRoutingTests
{
    [Fact]
    public void Repeats_and_lines_over_the_budget_are_held_until_the_next_minute()
    {
        long now = 0;
        var lines = new List<string>();
        var routing = new LiteNetLogRouting(lines.Add, maxLinesPerMinute: 3, () => now);

        routing.WriteNet(NetLogLevel.Error, "bad fragment {0}", 7);
        routing.WriteNet(NetLogLevel.Error, "bad fragment {0}", 7);
        routing.WriteNet(NetLogLevel.Info, "chatter");
        routing.WriteNet(NetLogLevel.Warning, "two\nwith a stack trace");
        for (int i = 0; i < 50; i++)
            routing.WriteNet(NetLogLevel.Error, "junk {0}", i);
        Assert.Equal(["bad fragment 7", "two", "junk 0"], lines);

        now += 60_000;
        routing.WriteNet(NetLogLevel.Error, "bad fragment {0}", 7);
        Assert.Equal(["bad fragment 7", "two", "junk 0", "50 more UDP library lines were not logged in the last minute", "bad fragment 7"], lines);
    }

    [Fact]
    public void Many_threads_together_stay_within_the_budget()
    {
        var lines = new ConcurrentQueue<string>();
        var routing = new LiteNetLogRouting(lines.Enqueue, maxLinesPerMinute: 20);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 2000; i++)
                routing.Write($"thread {t} line {i}");
        });
        Assert.Equal(20, lines.Count);
        Assert.Equal(8 * 2000 - 20, routing.Suppressed);
    }
}
