/*
 * Fills a given panel with the tournament browser and returns the TournamentManager that steps
 * through it. Build makes a horizontally scrolling view, puts one card per catalogue offer on a
 * shelf inside it, then adds the manager to that shelf and gives it the summary labels and arrow
 * buttons. Card turns an offer into a clickable card whose TournamentDescription holds the values,
 * and a click passes the lobby to that description. Summary, arrows and back button belong to the
 * panel, so they stay still when the view is panned.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using Polo.Game.Scenes.Data;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// The tournament browser: one card at a time from the catalogue, with previous and next, and a
/// summary of the card shown. The cards sit in a view a little wider than the screen, which B and
/// N pan.
/// </summary>
public static class TournamentScreen
{
    public const string PanelName = "TournamentsPanel";
    public const float CardWidth = 760f;
    public const float CardHeight = 600f;
    /// <summary>
    /// The content is ViewWidth + PanRoom wide, 1600 against a view of 1200, so PanRoom is exactly
    /// the distance the view can pan.
    /// </summary>
    public const float ViewWidth = 1200f;
    public const float PanRoom = 400f;
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The panel comes from the caller and gains an Image here, so call this once for each panel.
    /// The back action is run by the button as it is given.
    /// </summary>
    public static TournamentManager Build(Device d, GameObject panel, LumoLobby lobby, Action back)
    {
        panel.AddComponent<Image>().color = Palette.ScreenBackdrop;
        Label(d, "Title", panel.transform, TopCentre, TopCentre, new Vector2(0, -30), new Vector2(1200, 100), "Tournaments", 72, Palette.ButtonGold);

        var view = Widget(d, "TrophyScroll", panel.transform, TopCentre, TopCentre, new Vector2(0, -230), new Vector2(ViewWidth, CardHeight + 40));
        var scroll = view.AddComponent<ScrollRect>();
        // Content and view have the same height, so there is nothing to scroll vertically.
        scroll.vertical = false;
        var content = Widget(d, "Content", view.transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(ViewWidth + PanRoom, CardHeight + 40));
        scroll.content = content.GetComponent<RectTransform>();
        // Half way along the 400 units of travel, which centres the shelf and leaves 200 to pan
        // either way. It is set after the content is assigned, since the position refers to it.
        scroll.horizontalNormalizedPosition = 0.5f;

        var shelf = Widget(d, "Trophies", content.transform, Centre, Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var first = true;
        // Cards lie on top of each other, each filling the shelf, so only the first is left
        // active. An empty catalogue makes no cards and the loop does nothing.
        foreach (var offer in TournamentCatalogue.Trophies)
        {
            var card = Card(d, shelf.transform, offer, lobby);
            card.SetActive(first);
            first = false;
        }
        // Added once the cards are in place, so the shelf already has its children when the
        // manager arrives.
        var browser = shelf.AddComponent<TournamentManager>();

        var summary = Widget(d, "Summary", panel.transform, TopCentre, TopCentre, new Vector2(0, -130), new Vector2(1200, 80));
        // The three summary labels start empty, and this method writes no text to them; the
        // manager gets the references.
        browser.trophyName = Label(d, "TrophyName", summary.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400, 70), "", 44, Palette.TextLight, TextAnchor.MiddleLeft);
        browser.requiredCoins = Label(d, "RequiredCoins", summary.transform, Centre, Centre, Vector2.Zero, new Vector2(400, 70), "", 44, Palette.TextLight);
        browser.rewardCoins = Label(d, "RewardCoins", summary.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(400, 70), "", 44, Palette.ButtonGold, TextAnchor.MiddleRight);

        // The arrows mirror each other at 540 units from the centre. With a width of 140 their
        // inner edge is at 470, which clears the card's edge at 380 by 90.
        browser.previousButton = Button(d, "PreviousButton", panel.transform, Centre, Centre, new Vector2(-(CardWidth / 2 + 160), -40), new Vector2(140, 140), "<", Palette.ButtonGold, 72);
        browser.previousButton.onClick.AddListener(browser.PreviousTrophy);
        // The first card is the one showing, so there is nothing before it.
        browser.previousButton.gameObject.SetActive(false);
        browser.nextButton = Button(d, "NextButton", panel.transform, Centre, Centre, new Vector2(CardWidth / 2 + 160, -40), new Vector2(140, 140), ">", Palette.ButtonGold, 72);
        browser.nextButton.onClick.AddListener(browser.NextTrophy);
        // Hidden when the catalogue holds one trophy or none; with previous hidden as well, no
        // arrow is then shown.
        browser.nextButton.gameObject.SetActive(TournamentCatalogue.Trophies.Count > 1);

        var home = Button(d, "BackButton", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(360, 100), "Back", Palette.RowDark, 44);
        home.onClick.AddListener(back);
        return browser;
    }

    /// <summary>A card is one big button: the trophy, its values, and the call to play.</summary>
    private static GameObject Card(Device d, Transform shelf, TrophyOffer offer, LumoLobby lobby)
    {
        var card = Fill(d, offer.TrophyName + "Card", shelf);
        card.AddComponent<Image>().color = Palette.RowDark;
        var button = card.AddComponent<Button>();
        var description = card.AddComponent<TournamentDescription>();
        description.trophyName = offer.TrophyName;
        description.trophyDurationInMinutes = offer.DurationMinutes;
        description.required = offer.EntryFee;
        description.reward = offer.Reward;
        // The lambda holds this card's own description, so each card creates its own tournament.
        // The values are read from the description at the click, not when the card is built.
        button.onClick.AddListener(() => description.CreateTournament(lobby));

        var medal = Widget(d, "Medal", card.transform, TopCentre, TopCentre, new Vector2(0, -30), new Vector2(150, 150));
        var image = medal.AddComponent<Image>();
        image.sprite = new Sprite("circle");
        image.color = MedalColour(offer.TrophyName);
        // The medal, like the strip below, lets raycasts through, so a press there still reaches
        // the button that covers the whole card.
        image.raycastTarget = false;

        // The card's parts are stacked by hand within its 600 units: medal from 30 to 180 below
        // the top, information from 200 to 480, and the play strip from 480 to 570. A fifth row
        // would need more room than this leaves.
        var info = Widget(d, "TrophyInformation", card.transform, TopCentre, TopCentre, new Vector2(0, -200), new Vector2(CardWidth - 80, 280));
        Row(d, info.transform, "TrophyLabel", "Trophy", 0);
        Row(d, info.transform, "TimeLabel", "Minutes", 1);
        Row(d, info.transform, "CoinLabel", "Entry fee", 2);
        Row(d, info.transform, "RewardLabel", "Reward", 3);

        // Looks like a button but has no Button component; the click belongs to the card
        // underneath.
        var play = Widget(d, "Play", card.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(CardWidth - 80, 90));
        var strip = play.AddComponent<Image>();
        strip.color = Palette.ButtonGold;
        strip.raycastTarget = false;
        Label(d, "Caption", play.transform, Centre, Centre, Vector2.Zero, new Vector2(CardWidth - 100, 80), "Create tournament", 44, Color.Black);
        return card;
    }

    /// <summary>
    /// Rows are placed by index, 70 units apart and 64 tall, so index 3 ends at 274 inside the 280
    /// given. The value label starts empty and is neither returned nor stored, so code that fills
    /// it has to find it through the hierarchy; take care when renaming or reordering these
    /// objects.
    /// </summary>
    private static void Row(Device d, Transform info, string name, string caption, int index)
    {
        var row = Widget(d, name, info, TopCentre, TopCentre, new Vector2(0, -index * 70), new Vector2(CardWidth - 80, 64));
        Label(d, "Caption", row.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 60), caption, 40, Palette.TextLight, TextAnchor.MiddleLeft);
        Label(d, "Value", row.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(360, 60), "", 44, Palette.ButtonGold, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Matches the exact, case-sensitive name. Anything else, "Gold" included, gets the gold
    /// colour, so a new trophy shows as gold until it has a case here.
    /// </summary>
    private static Color MedalColour(string trophy) => trophy switch
    {
        "Bronze" => Palette.Bronze,
        "Silver" => Palette.Silver,
        "Platinum" => Palette.Platinum,
        _ => Palette.Gold,
    };
}
