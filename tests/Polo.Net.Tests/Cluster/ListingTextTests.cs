using Polo.Net.Cluster;
using Polo.Net.Protocol;

namespace Polo.Net.Tests.Cluster;

public sealed class ListingTextTests
{
    [Theory]
    [InlineData("111|2|4", true, true, 2, 4, true)]
    [InlineData("100|1|8", true, false, 1, 8, false)]
    // A server from before the started flag writes two flags: its rooms read as waiting.
    [InlineData("11|3|4", true, true, 3, 4, false)]
    public void A_listing_reads_back_from_the_directorys_text(string text, bool open, bool visible, int members, int max, bool started)
    {
        Assert.True(ListingText.TryParse("Gold-1", text, out var listing));
        Assert.Equal(new RoomListing("Gold-1", open, visible, members, max, started), listing);
        if (text.Split('|')[0].Length == 3) Assert.Equal(text, ListingText.Format(listing));
    }

    [Theory]
    [InlineData("1111|2|4")]
    [InlineData("1|2|4")]
    [InlineData("112|2|4")]
    [InlineData("111|2")]
    public void A_listing_text_of_another_form_is_refused(string text) =>
        Assert.False(ListingText.TryParse("Gold-1", text, out _));
}
