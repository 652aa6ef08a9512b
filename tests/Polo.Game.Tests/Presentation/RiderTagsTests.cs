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
            var other = d == match.Host ? "member1" : "host";
            var badges = d.Require<RiderRoster>("a test").Riders;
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
                Assert.Equal(HudPalette.TeamColour(badge.team) with { a = tag.Bar.color.a }, tag.Bar.color);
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

    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 600, false)]
    [InlineData(1280, 720, true)]
    public void A_crowd_at_the_far_end_keeps_its_tags_off_the_hud_and_each_other_and_far_tags_are_smaller(int width, int height, bool banner)
    {
        using var screen = new ScreenFixture(width, height);
        if (banner) new Polo.Game.Ads.Kits.AdPresenter(screen.Device).ShowBanner("test", bottom: true, Polo.Game.Ads.Kits.BannerStrip.SmartHeight, null);
        // Low behind one end, looking down the field: six a side bunch up near the far goal, their
        // tags high on the screen, under the scoreboard; two near riders stand in the foreground.
        screen.Look(new Vector3(0, 2.5f, -30), new Vector3(0, 3.5f, 20));
        var riders = new List<GameObject>();
        for (var i = 0; i < 12; i++) riders.Add(screen.Rider(i % 2 == 0 ? LumoAvatar.ComOneTemplate : LumoAvatar.ComTwoTemplate, new Vector3((i % 4 - 1.5f) * 0.9f, -0.3f, 25 + i * 1.5f)));
        riders.Add(screen.Rider(LumoAvatar.ComOneTemplate, new Vector3(-3, -0.3f, -18)));
        riders.Add(screen.Rider(LumoAvatar.ComTwoTemplate, new Vector3(3, -0.3f, -15)));
        screen.Device.Step();
        var tags = screen.Find<RiderTags>();
        var chips = riders.Select(r => tags.TagOf(r.GetComponent<RiderBadge>()!)!.Chip).ToList();
        var shown = chips.Where(c => c.gameObject.activeInHierarchy).Select(c => c.GetScreenRect()).ToList();
        var panel = screen.Device.Roots.First(r => r.name == "GameplayManager").transform.Find("Canvas/GameplayPanel")!;
        var hud = new[] { "Scoreboard", "FieldMap", "PlayerName", "QuitButton", "HitButton", "Fixed Joystick" }
            .Select(n => panel.Find(n)!.GetComponent<Polo.Engine.Ui.RectTransform>()!.GetScreenRect()).ToList();

        Assert.True(shown.Count >= 2, "the near riders' tags are missing");
        Assert.True(shown.Count < chips.Count, "every tag of the crowd is drawn");
        foreach (var r in shown)
        {
            foreach (var box in hud) Assert.False(Overlap(r, box), $"a tag at {r} covers the HUD box at {box}");
            Assert.True(r.yMin >= 0 && r.yMax <= screen.Device.Screen.Height - screen.Device.Screen.ReservedBottom * Polo.Engine.Ui.CanvasScaling.ScaleFactor(screen.Device.Screen) + 0.5f, $"a tag at {r} leaves the picture or runs under the banner");
        }
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i], shown[j]), "two tags overlap");
        var near = chips[^1];
        var far = chips.Take(12).FirstOrDefault(c => c.gameObject.activeInHierarchy);
        if (far is not null) Assert.True(far.sizeDelta.Y < near.sizeDelta.Y, "a far tag is as big as a near one");
    }

    private static bool Overlap(Polo.Engine.Ui.Rect a, Polo.Engine.Ui.Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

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
