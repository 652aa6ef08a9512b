using Polo.Net.Protocol;
using Polo.Net.Server;

namespace Polo.Net.Tests.Protocol;

/// <summary>A poll's messages for one member travel as one batch; the client splits it back exactly.</summary>
public class BatchTests
{
    [Theory]
    // hex of a packet, and the hex of the messages it splits into ("" when it is refused)
    [InlineData("2f 0100 03 0500 1101020304", "03,1101020304")]
    [InlineData("2f 0100 03", "03")]
    [InlineData("2f", "")]
    [InlineData("2f 0000", "")]
    [InlineData("2f 0100 03 06", "")]
    [InlineData("2f 0200 03", "")]
    [InlineData("2f 0300 2f0100", "")]
    [InlineData("03", "")]
    public void A_batch_splits_into_its_messages_or_is_refused_whole(string packet, string expected)
    {
        var data = Convert.FromHexString(packet.Replace(" ", ""));
        var parts = new List<Range>();
        bool split = MessageCodec.TrySplitBatch(data, parts);
        Assert.Equal(expected.Length > 0, split);
        if (split)
            Assert.Equal(expected.Split(','), parts.Select(r => Convert.ToHexString(data[r]).ToLowerInvariant()));
    }

    [Fact]
    public void An_outbox_sends_a_lone_message_as_it_is_and_several_as_a_batch_within_its_limit()
    {
        var box = new Outbox();
        byte[] call = [17, 1, 0, 0, 0, 2, 0, 0, 0, 5, 0, 0];
        box.Add(call);
        Assert.Equal(call, box.Packet.ToArray());
        box.Add(call);
        var parts = new List<Range>();
        var batch = box.Packet.ToArray();
        Assert.True(MessageCodec.TrySplitBatch(batch, parts));
        Assert.Equal([call, call], parts.Select(r => batch[r]));
        Assert.True(box.Fits(20, batch.Length + 22));
        Assert.False(box.Fits(20, batch.Length + 21));
        box.Clear();
        Assert.True(box.IsEmpty);
        Assert.True(box.Fits(20, 23));
    }
}
