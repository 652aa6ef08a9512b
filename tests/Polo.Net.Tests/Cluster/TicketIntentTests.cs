using Polo.Net.Cluster;
using Polo.Net.Protocol;

namespace Polo.Net.Tests.Cluster;

/// <summary>A ticket to create a room elsewhere carries the room's properties to the server that makes it.</summary>
public class TicketIntentTests
{
    [Theory]
    [InlineData("Gold-7", 0)]
    [InlineData("Gold-7", 3)]
    [InlineData("a|name|with|bars", 2)]
    public void A_create_ticket_reads_back_as_it_was_written(string name, int properties)
    {
        var options = new RoomOptions
        {
            Name = name,
            IsVisible = false,
            MaxMembers = 6,
            Properties = [.. Enumerable.Range(0, properties).Select(i => new RoomProperty($"k{i}", i == 1 ? NetValue.Of("Gold|x") : NetValue.Of(i * 100)))],
        };
        var intent = new TicketIntent("s1", name, options);

        Assert.True(TicketIntent.TryParse(intent.Format(), out var read));
        Assert.Equal(intent, read);
    }

    [Theory]
    [InlineData("s1|C110|4|ZZ|Gold-7")]     // not hex
    [InlineData("s1|C110|4|0101|Gold-7")]   // one property, cut short
    [InlineData("s1|C110|4||")]             // no name
    [InlineData("s1|C110|4|Gold-7")]        // the layout before properties
    public void A_broken_create_ticket_is_not_read(string text) => Assert.False(TicketIntent.TryParse(text, out _));
}
