using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Matchmaking;

namespace Polo.Game.Tests.Matchmaking;

public sealed class BrowserAndClampTests : IDisposable
{
    private readonly Device device = new(new DeviceOptions { Name = "t" });
    private readonly ScriptedInput script = new();

    public BrowserAndClampTests() => device.Input.Source = script;

    public void Dispose() => device.Dispose();

    /// <summary>A browser of cards inside a scroll view wider than its viewport, as the menu builds it.</summary>
    private (TournamentManager Browser, ScrollRect View) Browser(int cards)
    {
        using var scope = device.Enter();
        return device.Build(() =>
        {
            var canvas = new GameObject(device, "Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var view = Rect("View", canvas.transform, 1000);
            var scroll = view.AddComponent<ScrollRect>();
            // The content is 2000 wide in a 1000 viewport, which leaves 1000 units to scroll;
            // without that surplus the panning test would have nothing to move.
            var content = Rect("Content", view.transform, 2000);
            content.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0, 1), new Vector2(0, 1));
            scroll.content = content.GetComponent<RectTransform>();
            var shelf = Rect("Trophies", content.transform, 500);
            for (var i = 0; i < cards; i++)
            {
                var card = new GameObject(device, "Card" + i);
                card.transform.SetParent(shelf.transform);
                card.AddComponent<TournamentDescription>().trophyName = "T" + i;
                // The first card starts active, to agree with a starting index of 0.
                card.SetActive(i == 0);
            }
            var browser = shelf.AddComponent<TournamentManager>();
            browser.previousButton = Rect("Previous", canvas.transform, 10).AddComponent<Button>();
            browser.nextButton = Rect("Next", canvas.transform, 10).AddComponent<Button>();
            browser.trophyName = Rect("Name", canvas.transform, 10).AddComponent<Text>();
            return (browser, scroll);
        });
    }

    private static GameObject Rect(string name, Transform parent, float width)
    {
        var go = new GameObject(parent.gameObject.Device, name);
        go.transform.SetParent(parent);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(width, 100);
        return go;
    }

    /// <summary>
    /// N is next and P previous. NNN on three cards stops at index 2, and a single card stays at 0
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(3, "", 0, "T0")]
    [InlineData(3, "N", 1, "T1")]
    [InlineData(3, "NN", 2, "T2")]
    [InlineData(3, "NNN", 2, "T2")]
    [InlineData(3, "NNP", 1, "T1")]
    [InlineData(3, "P", 0, "T0")]
    [InlineData(1, "N", 0, "T0")]
    [InlineData(1, "P", 0, "T0")]
    public void Browsing_stops_at_the_ends_and_shows_one_card(int cards, string steps, int index, string shown)
    {
        var (browser, _) = Browser(cards);
        device.Step();
        using (device.Enter())
        {
            foreach (var s in steps)
            {
                if (s == 'N') browser.NextTrophy();
                else browser.PreviousTrophy();
            }
        }
        Assert.Equal(index, browser.trophyIndex);
        // Filtering by activeSelf and comparing the whole list proves that one card is active and
        // the others are hidden.
        Assert.Equal([shown], browser.trophies.Where(c => c.activeSelf).Select(c => c.name.Replace("Card", "T")));
        Assert.Equal(shown, browser.trophyName!.text);
        // Without a press the buttons' state is not checked, and steps[^1] would fail on an empty
        // string.
        if (steps.Length == 0) return;
        // The last step hides the button that reached an end and always shows the other.
        var last = steps[^1];
        // NNP ends at index 1 of 0 to 2, so both buttons are visible. With one card, N lands on
        // the last index and hides next, yet previous is shown.
        var atEnd = last == 'N' ? index == cards - 1 : index == 0;
        var (pressed, other) = last == 'N' ? (browser.nextButton!, browser.previousButton!) : (browser.previousButton!, browser.nextButton!);
        Assert.Equal((!atEnd, true), (pressed.gameObject.activeSelf, other.gameObject.activeSelf));
    }

    [Fact]
    public void B_and_N_pan_the_view_a_tenth_each_press()
    {
        var (_, view) = Browser(2);
        device.Step();
        // One key goes to each frame: after two steps both N presses have run, 0 + 0.1 + 0.1 =
        // 0.2, and the third step's B takes it back to 0.1.
        script.TapKey(Key.N).NextFrame().TapKey(Key.N).NextFrame().TapKey(Key.B);
        device.Step();
        device.Step();
        Assert.Equal(0.2f, view.horizontalNormalizedPosition, 3);
        device.Step();
        Assert.Equal(0.1f, view.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_nudged_view_glides_back_to_where_it_rests()
    {
        var (_, view) = Browser(2);
        view.horizontalNormalizedPosition = 0.5f;
        device.Step();
        script.TapKey(Key.N).NextFrame().TapKey(Key.N);
        device.Step();
        device.Step();
        Assert.Equal(0.7f, view.horizontalNormalizedPosition, 3);
        var before = view.horizontalNormalizedPosition;
        device.Step();
        Assert.InRange(view.horizontalNormalizedPosition, 0.5f, before - 0.001f);
        for (var i = 0; i < 120; i++) device.Step();
        Assert.Equal(0.5f, view.horizontalNormalizedPosition);
    }

    /// <summary>
    /// Team size is held to 1 to 6 and tournament size to 8 to 12. Text must be a plain whole
    /// number to be clamped, so 1e3 stays as typed and does not become 12.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "5", "8")]
    [InlineData("-3", "1", "7", "8")]
    [InlineData("9", "6", "20", "12")]
    [InlineData("4", "4", "10", "10")]
    [InlineData("1", "1", "8", "8")]
    [InlineData("6", "6", "12", "12")]
    [InlineData("", "", "", "")]
    [InlineData("x2", "x2", "1e3", "1e3")]
    public void Size_fields_are_clamped_and_text_that_is_no_number_is_left_alone(string team, string teamAfter, string tournament, string tournamentAfter)
    {
        using var scope = device.Enter();
        var go = new GameObject(device, "Sizes");
        var control = go.AddComponent<InputControl>();
        var teamField = go.AddComponent<InputField>();
        var tournamentField = new GameObject(device, "Tournament").AddComponent<InputField>();
        teamField.text = team;
        tournamentField.text = tournament;
        control.TeamSizeOnValueChaned(teamField);
        control.TournamentSizeOnValueChaned(tournamentField);
        Assert.Equal((teamAfter, tournamentAfter), (teamField.text, tournamentField.text));
    }

    [Fact]
    public void Widget_input_can_be_switched_off_and_on()
    {
        // The static calls take no device, so they act on the one entered here.
        using var scope = device.Enter();
        InputControl.DisableInput();
        Assert.False(device.EventSystem.enabled);
        InputControl.EnableInput();
        Assert.True(device.EventSystem.enabled);
    }
}
