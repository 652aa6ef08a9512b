using Polo.Net.Protocol;

namespace Polo.Net.Tests.Protocol;

public class PacketHistoryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(64)]
    public void Keeps_the_same_packets_as_a_plain_queue_would(int capacity)
    {
        var history = new PacketHistory(capacity);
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
            if (model.Count > capacity)
            {
                model.RemoveAt(0);
                firstSeq++;
            }
            Assert.Equal(firstSeq + model.Count - 1, history.LastSeq);
            if (i % 37 != 0)
                continue;
            long lastSeen = history.LastSeq - random.Next(0, model.Count + 1);
            Assert.True(history.TryGetAfter(lastSeen, out var missed));
            Assert.Equal(model.Skip((int)(lastSeen - firstSeq + 1)).ToList(), missed);
        }
        Assert.False(history.TryGetAfter(firstSeq - 2, out _));
        Assert.False(history.TryGetAfter(history.LastSeq + 1, out _));
    }
}
