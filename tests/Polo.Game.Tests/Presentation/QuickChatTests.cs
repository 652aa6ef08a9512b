using Polo.Engine;
using Polo.Game.Platform.Lumo;
using Polo.Game.Net;
using Polo.Game.Presentation;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;
using Polo.Net.Protocol;

namespace Polo.Game.Tests.Presentation;

public sealed class QuickChatTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    private static QuickChat OwnChat(Device d) =>
        d.FindObjectOfType<MatchFocus>()!.LocalRider!.GetComponent<QuickChat>()!;

    private static QuickChat ChatOf(Device on, Device speaker)
    {
        var actor = speaker.GetService<LumoNetwork>()!.Client.ActorNumber;
        return on.Require<RiderRoster>("a test").Riders.Single(b => !b.computer && b.View!.OwnerActorNr == actor).GetComponent<QuickChat>()!;
    }

    [Fact]
    public void A_phrase_shows_over_the_speakers_rider_and_in_every_feed_and_a_burst_past_the_pace_is_not_said()
    {
        match.Start(members: 1, max: 4, riders: true);
        match.World.Step(60);
        var member = match.Members[0];
        var said = Enumerable.Range(0, 5).Select(_ => OwnChat(member).Say(0)).ToList();
        match.World.Step(30);

        Assert.Equal([true, true, true, false, false], said);
        foreach (var d in match.All)
        {
            var chat = ChatOf(d, member);
            Assert.Equal(3, chat.Count);
            Assert.Equal("Nice shot!", chat.Showing);
            var feed = d.FindObjectOfType<ChatFeed>()!.Lines.ToList();
            Assert.Equal(3, feed.Count);
            Assert.All(feed, line => Assert.Equal((d == member ? ChatFeed.YouName : "member1") + ": Nice shot!", line));
            var bubble = d.FindObjectOfType<ChatBubbles>()!.BubbleOf(chat.GetComponent<RiderBadge>()!);
            Assert.Equal("Nice shot!", bubble?.Label.text);
        }
        // Gone from over the rider after its time, still in the feed for a while.
        match.World.Step((int)(QuickChat.ShowSeconds * 60) + 10);
        Assert.Null(ChatOf(match.Host, member).Showing);
        Assert.Equal(3, match.Host.FindObjectOfType<ChatFeed>()!.Lines.Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(int.MaxValue)]
    public void A_phrase_number_that_is_none_of_ours_is_ignored(int phrase)
    {
        match.Start(members: 1, max: 4, riders: true);
        match.World.Step(60);
        var member = match.Members[0];
        OwnChat(member).GetComponent<LumoView>()!.RPC(RemoteCalls.QuickChat, RpcTarget.ToAll, phrase);
        match.World.Step(30);

        Assert.All(match.All, d => Assert.Equal(0, ChatOf(d, member).Count));
        Assert.Empty(match.Host.FindObjectOfType<ChatFeed>()!.Lines);
    }

    [Theory]
    [InlineData(40, false, null)]
    [InlineData(150, false, null)]
    [InlineData(151, false, "Ping 151 ms")]
    [InlineData(301, false, "Ping 301 ms")]
    [InlineData(20, true, LinkQuality.QuietText)]
    public void The_link_mark_shows_only_for_a_slow_or_silent_line(int roundTripMs, bool quiet, string? text) =>
        Assert.Equal(text, LinkQuality.Judge(roundTripMs, quiet)?.Text);
}
