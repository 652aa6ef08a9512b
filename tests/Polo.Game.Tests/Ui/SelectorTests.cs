/*
 * Checks two menu selectors that hide their Previous or Next button at an end: RangeController,
 * which steps through a list of values, and Gx_ScrollRectController, which pages a wide scroll
 * view. Stepper and Pager build each one with its buttons and wire its fields inside a single
 * Build, so that they are set before Awake and OnEnable run. A test then steps a frame to let the
 * component start, drives it by method calls or scripted pointer input, and compares its index or
 * target and the visible buttons.
 */
using System.Numerics;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Ui;

public sealed class SelectorTests : IDisposable
{
    private readonly MenuDevice menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Writes the visible buttons as text: "&lt;&gt;" in the middle, "&gt;" at the first value,
    /// "&lt;" at the last, and an empty string when both are hidden.
    /// </summary>
    private string Shown(Button? previous, Button? next) => (previous!.gameObject.activeSelf ? "<" : "") + (next!.gameObject.activeSelf ? ">" : "");

    /// <summary>A home screen whose two labels read as given, and a stepper over one of them.</summary>
    private (RangeController stepper, WelcomeScreen home) Stepper(GameSettingsEnum setting, string[] values, string teamSize = "2", string maxWait = "30")
    {
        var homeObject = menu.Widget("HomePanel");
        return menu.Build(() =>
        {
            var home = homeObject.AddComponent<WelcomeScreen>();
            home.teamSize = menu.Widget("TeamSize", homeObject).AddComponent<Text>();
            home.maxWait = menu.Widget("MaxWait", homeObject).AddComponent<Text>();
            home.teamSize.text = teamSize;
            home.maxWait.text = maxWait;
            var stepper = menu.Widget("Stepper", homeObject).AddComponent<RangeController>();
            stepper.rangeSetting = setting;
            stepper.values = [.. values];
            // The stepper writes into the home screen's own label, so the text it starts from and
            // the text it shows are the same object.
            stepper.valueText = setting == GameSettingsEnum.TeamSizePerTeam ? home.teamSize : home.maxWait;
            stepper.previousButton = menu.Widget("Previous", homeObject).AddComponent<Button>();
            stepper.nextButton = menu.Widget("Next", homeObject).AddComponent<Button>();
            return (stepper, home);
        });
    }

    [Theory]
    // setting, the label's text at start, then the steps taken: the index and label after, the buttons shown
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "3", "", 2, "3", "<>")]
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "1", "", 0, "1", ">")]
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "6", "", 5, "6", "<")]
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "6", "+", 5, "6", "<")]         // at the last value Next keeps it
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "1", "++", 2, "3", "<>")]
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "2", "---", 0, "1", ">")]
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "5", "+", 5, "6", "<")]
    [InlineData(GameSettingsEnum.TeamSizePerTeam, "99", "", 0, "1", ">")]         // not a value: the step shown replaces it
    [InlineData(GameSettingsEnum.MaxWaitBeforeStartGame, "60", "-", 2, "30", "<>")]
    public void A_stepper_starts_at_the_home_screens_value_and_stops_at_the_ends(GameSettingsEnum setting, string start, string steps, int index, string label, string buttons)
    {
        string[] values = setting == GameSettingsEnum.TeamSizePerTeam ? ["1", "2", "3", "4", "5", "6"] : ["10", "20", "30", "60"];
        // The start value goes into the label that belongs to the setting; the other label keeps
        // its default.
        var (stepper, _) = setting == GameSettingsEnum.TeamSizePerTeam ? Stepper(setting, values, teamSize: start) : Stepper(setting, values, maxWait: start);
        // The stepper takes its index from the label in its first frame, so steps taken before
        // this would count from 0. For example "2" gives index 1, and "---" then goes to 0 and
        // stays there.
        menu.Step();
        menu.Run(() =>
        {
            foreach (var s in steps)
            {
                if (s == '+') stepper.Next();
                else stepper.Previous();
            }
        });
        Assert.Equal((index, label), (stepper.index, stepper.valueText!.text));
        Assert.Equal(buttons, Shown(stepper.previousButton, stepper.nextButton));
    }

    /// <summary>
    /// With one value both ends coincide, so the buttons tell which one was pressed last: Next
    /// hides itself and leaves "&lt;", Previous leaves "&gt;". In "+-+" the last press is Next,
    /// hence "&lt;".
    /// </summary>
    [Theory]
    [InlineData("+", "<")]
    [InlineData("-", ">")]
    [InlineData("+-+", "<")]
    public void A_single_value_stepper_never_changes_and_hides_the_button_pressed(string steps, string buttons)
    {
        var (stepper, _) = Stepper(GameSettingsEnum.TeamSizePerTeam, ["2"]);
        menu.Step();
        foreach (var s in steps)
        {
            menu.Run(() => { if (s == '+') stepper.Next(); else stepper.Previous(); });
            Assert.Equal("2", stepper.valueText!.text);
        }
        Assert.Equal(buttons, Shown(stepper.previousButton, stepper.nextButton));
    }

    [Fact]
    public void A_stepper_shown_again_picks_up_a_value_changed_while_it_was_hidden()
    {
        var (stepper, home) = Stepper(GameSettingsEnum.TeamSizePerTeam, ["1", "2", "3", "4", "5", "6"]);
        // Before its first start, switching it on does not seed it.
        stepper.gameObject.SetActive(false);
        // The label reads "2", which is index 1, so an index of 0 here shows that the label has
        // not been read yet; the first frame reads it.
        stepper.gameObject.SetActive(true);
        Assert.Equal(0, stepper.index);
        menu.Step();
        Assert.Equal(1, stepper.index);

        stepper.gameObject.SetActive(false);
        home.teamSize!.text = "4";
        // After the first start, enabling alone re-reads the label: "4" is index 3, with no frame
        // stepped in between.
        stepper.gameObject.SetActive(true);
        Assert.Equal((3, "<>"), (stepper.index, Shown(stepper.previousButton, stepper.nextButton)));
    }

    /// <summary>A view whose content is three views wide, so its horizontal position runs 0..1.</summary>
    private Gx_ScrollRectController Pager(bool manual, float speed = 12f)
    {
        var view = menu.Widget("Pages", width: 600, height: 300);
        // The content overhangs the view by 1800 − 600 = 1200, so positions 0, 0.5 and 1 stand for
        // offsets of 0, 600 and 1200, one view width apart.
        var content = menu.Widget("Content", view, width: 1800, height: 300);
        content.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0, 1), new Vector2(0, 1));
        return menu.Build(() =>
        {
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content.GetComponent<RectTransform>();
            scroll.vertical = false;
            var pager = view.AddComponent<Gx_ScrollRectController>();
            pager.scrollRect = scroll;
            pager.useManualScrolls = manual;
            pager.manualScrolls = [0f, 0.5f, 1f];
            pager.scrollSpeed = speed;
            pager.previousButton = menu.Widget("Previous", width: 100, height: 100).AddComponent<Button>();
            pager.nextButton = menu.Widget("Next", width: 100, height: 100).AddComponent<Button>();
            return pager;
        });
    }

    [Fact]
    public void Step_mode_takes_ten_default_steps_from_end_to_end()
    {
        var pager = Pager(manual: false);
        menu.Step();
        // No frame passes between the calls, so this checks the target in scrollTo and the buttons
        // that go with it, not the glide of the view.
        for (var i = 0; i < 10; i++) menu.Run(pager.Next);
        Assert.Equal((1f, "<"), (pager.scrollTo, Shown(pager.previousButton, pager.nextButton)));
        for (var i = 0; i < 10; i++) menu.Run(pager.Previous);
        Assert.Equal((0f, ">"), (pager.scrollTo, Shown(pager.previousButton, pager.nextButton)));
    }

    [Fact]
    public void Manual_mode_stands_exactly_on_each_page_a_second_after_its_step()
    {
        // A slow glide, so only the snap can put the view on the page.
        var pager = Pager(manual: true, speed: 0.5f);
        menu.Step();
        foreach (var page in new[] { 0.5f, 1f })
        {
            menu.Run(pager.Next);
            // At 60 frames a second, 30 frames are half a second and the view is still gliding; 31
            // more make 61, just past the second after which it is placed on the page. The
            // comparison is exact, so a glide that merely came close would fail.
            menu.Step(30);
            Assert.NotEqual(page, pager.scrollRect!.horizontalNormalizedPosition);
            menu.Step(31);
            Assert.Equal(page, pager.scrollRect!.horizontalNormalizedPosition);
        }
        Assert.Equal((2, "<"), (pager.scrollIndex, Shown(pager.previousButton, pager.nextButton)));
    }

    [Theory]
    // where the press starts and ends (x, from the next button's centre when on it), and the page after
    [InlineData(500, 300, false, 1)]
    [InlineData(300, 500, false, 0)] // rightwards from the first page: already there
    [InlineData(400, 400, false, 0)]
    [InlineData(20, -20, true, 2)]   // a leftward drag on the next button (from its centre): its click and the swipe
    public void A_press_and_release_anywhere_on_the_screen_pages_by_its_direction(float from, float to, bool onNext, int page)
    {
        var pager = Pager(manual: true);
        // The click is connected to Next here, so the last case gets one page from the click and
        // one from the leftward swipe: 0 to 1 to 2.
        pager.nextButton!.onClick.AddListener(pager.Next);
        menu.Step();
        // Off the button the x values are screen positions; on it they are offsets from its
        // centre, so 20 to -20 stays close enough to count as a click as well.
        var origin = onNext ? pager.nextButton.rectTransform.GetScreenCenter() : new Vector2(0, 900);
        var y = origin.Y;
        from += origin.X;
        to += origin.X;
        // Press, move and release fall in separate frames, so the pager sees a start and an end
        // that differ. From 500 to 300 is leftward and goes forward a page; 400 to 400 has no
        // direction and changes nothing.
        menu.Input.PressPointer(new Vector2(from, y)).NextFrame().MovePointer(new Vector2(to, y)).NextFrame().ReleasePointer().NextFrame();
        menu.Step(3);
        Assert.Equal(page, pager.scrollIndex);
    }
}
