/*
 * Checks the name tags drawn over riders: whose name they carry, how they stack and how long names
 * are cut. The first test needs a networked match, because nicknames come from other members and a
 * device leaves its own rider untagged. The stacking test uses a single screen with a fixed
 * camera, so that the order of distance is known.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Game.Art;
using Polo.Game.Presentation;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;

namespace Polo.Game.Tests.Presentation;

public sealed class RiderTagsTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void Each_member_sees_the_other_persons_nickname_and_a_computer_mark_and_no_tag_on_its_own_rider()
    {
        match.Start(members: 1, max: 4, riders: true);
        match.World.Step(60);
        foreach (var d in match.All)
        {
            var tags = d.FindObjectOfType<RiderTags>()!;
            var focus = d.FindObjectOfType<MatchFocus>()!;
            // There are two people in the match, so the one other name a device can show is that
            // of the opposite device.
            var other = d == match.Host ? "member1" : "host";
            var badges = RiderRoster.Of(d).Riders;
            // Guards the loop below: with riders missing it would pass without checking them.
            Assert.Equal(4, badges.Count);
            foreach (var badge in badges)
            {
                var tag = tags.TagOf(badge);
                if (badge.gameObject == focus.LocalRider)
                {
                    Assert.Null(tag);
                    continue;
                }
                Assert.Equal(badge.computer ? RiderTags.ComputerMark : other, tag!.Label.text);
                Assert.Equal(HudPalette.TeamColour(badge.team), tag.Bar.color);
            }
        }
    }

    [Fact]
    public void Tags_of_a_clump_stack_up_instead_of_covering_each_other_the_nearest_lowest()
    {
        using var screen = new ScreenFixture();
        screen.Look(new Vector3(0, 4, -20), new Vector3(0, 1, 0));
        // The camera looks from z = -20 and the riders stand at z = 0, 0.8 and 1.6, so the array
        // runs from nearest to farthest. Their small sideways offsets make the tags collide unless
        // they are stacked.
        var riders = new[] { 0.3f, 0f, -0.4f }.Select((x, i) => screen.Rider(LumoAvatar.ComOneTemplate, new Vector3(x, -0.3f, i * 0.8f))).ToArray();
        screen.Device.Step();
        var tags = screen.Find<RiderTags>();
        var rects = riders.Select(r => tags.TagOf(r.GetComponent<RiderBadge>()!)!.Chip).Select(c => (c.anchoredPosition, c.sizeDelta)).ToArray();

        Assert.All(riders, r => Assert.True(tags.TagOf(r.GetComponent<RiderBadge>()!)!.Chip.gameObject.activeSelf));
        // Each tag is compared with the next nearer one: if that sits at Y 100 and is 30 high,
        // this one must be at 130 or more.
        for (var i = 1; i < rects.Length; i++)
        {
            // Farther riders' tags sit wholly above the nearer ones'.
            Assert.True(rects[i].anchoredPosition.Y >= rects[i - 1].anchoredPosition.Y + rects[i - 1].sizeDelta.Y, $"tag {i} overlaps tag {i - 1}");
        }
    }

    /// <summary>
    /// Fourteen letters still fit whole; the 23-letter name keeps its first 13 and gains three
    /// dots, 16 characters in all.
    /// </summary>
    [Theory]
    [InlineData("Asha", "Asha")]
    [InlineData("FourteenLetter", "FourteenLetter")]
    [InlineData("AVeryLongNicknameIndeed", "AVeryLongNick...")]
    [InlineData("", "")]
    public void Long_nicknames_are_cut_to_fit_the_tag(string nickname, string shown) =>
        Assert.Equal(shown, RiderTags.Shorten(nickname));
}
