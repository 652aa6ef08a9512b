using Polo.Net.Protocol;

namespace Polo.Net.Tests.Protocol;

public class PacketHistoryTests
{
    [Theory]
    [InlineData(1, int.MaxValue)]
    [InlineData(5, int.MaxValue)]
    [InlineData(64, int.MaxValue)]
    [InlineData(64, 700)]
    [InlineData(4096, 2_000)]
    public void Keeps_the_same_packets_as_a_plain_queue_would(int capacity, int maxBytes)
    {
        var history = new PacketHistory(capacity, maxBytes);
        var model = new List<byte[]>();
        long firstSeq = 1;
        var random = new Random(7);
        for (int i = 0; i < 2_000; i++)
        {
            // Mostly small packets with the odd large or empty one, so the byte ring wraps and grows.
            int size = random.Next(10) == 0 ? random.Next(0, 600) : random.Next(1, 40);
            var packet = new byte[size];
            random.NextBytes(packet);
            history.Append(packet);
            model.Add(packet);
            while (model.Count > capacity || model.Sum(p => p.Length) > maxBytes)
            {
                model.RemoveAt(0);
                firstSeq++;
            }
            if (i % 53 == 0)
            {
                // The other end says what it has: anything up to a little past the last packet.
                long received = history.LastSeq - random.Next(-2, model.Count + 1);
                history.Forget(received);
                while (model.Count > 0 && firstSeq <= received)
                {
                    model.RemoveAt(0);
                    firstSeq++;
                }
            }
            Assert.Equal(firstSeq + model.Count - 1, history.LastSeq);
            Assert.InRange(history.AllocatedBytes, 0, Math.Max(256, Math.Min(maxBytes, 1 << 20)));
            if (i % 37 != 0)
                continue;
            long lastSeen = history.LastSeq - random.Next(0, model.Count + 1);
            Assert.True(history.TryGetAfter(lastSeen, out var missed));
            Assert.Equal(model.Skip((int)(lastSeen - firstSeq + 1)).ToList(), missed);
        }
        Assert.False(history.TryGetAfter(firstSeq - 2, out _));
        Assert.False(history.TryGetAfter(history.LastSeq + 1, out _));
    }

    [Fact]
    public void Histories_sharing_a_budget_stay_within_it_and_a_packet_that_cannot_be_kept_leaves_a_gap()
    {
        var budget = new HistoryBudget(4_096);
        var busy = new PacketHistory(1_000, 1 << 20, budget);
        var quiet = new PacketHistory(1_000, 1 << 20, budget);
        quiet.Append(new byte[100]);
        // 60,000 bytes pass through a budget of 4,096, so the busy history has to give up its
        // older packets.
        for (int i = 0; i < 200; i++)
        {
            busy.Append(new byte[300]);
            Assert.InRange(budget.Used, 0, budget.Limit);
        }
        Assert.True(quiet.TryGetAfter(0, out var kept));
        Assert.Single(kept);

        // Bigger than the whole budget: counted, not kept, and nothing from before it can be resumed.
        long before = busy.LastSeq;
        busy.Append(new byte[8_000]);
        Assert.Equal(before + 1, busy.LastSeq);
        Assert.False(busy.TryGetAfter(before, out _));
        Assert.True(busy.TryGetAfter(busy.LastSeq, out var none));
        Assert.Empty(none);

        busy.Release();
        quiet.Release();
        Assert.Equal(0, budget.Used);
    }
}
