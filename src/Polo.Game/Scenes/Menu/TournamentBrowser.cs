/*
 * Builds the tournament picker and returns the manager that drives it. Build stacks one card per
 * catalogue offer in the same place on a shelf, with just the first switched on, and puts the
 * shelf inside a horizontally scrolling view. It then gives the manager the summary labels and the
 * two arrow buttons, whose clicks call back into it. Card makes each offer clickable as a whole,
 * and a click asks that card's description to create the tournament through the lobby.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using Polo.Game.Scenes.Data;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The tournament browser on the tournaments screen: one card at a time from the catalogue, with
/// previous and next, and a summary of the card shown. The cards sit in a view a little wider than
/// the screen, which B and N pan.
/// </summary>
public static class TournamentBrowser
{
    public const float CardWidth = 760f;
    public const float CardHeight = 600f;
    public const float ViewWidth = 1200f;
    /// <summary>
    /// How much wider the content is than the view: 1200 + 400 = 1600, which leaves 200 to pan on
    /// either side of the middle.
    /// </summary>
    public const float PanRoom = 400f;

    public static TournamentManager Build(MenuShell shell, GameObject panel, LumoLobby lobby)
    {
        var d = shell.Device;
        MatchmakingScreens.DropNote(panel);
        var view = Widget(d, "TrophyScroll", panel.transform, TopCentre, TopCentre, new Vector2(0, -220), new Vector2(ViewWidth, CardHeight + 40));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = Widget(d, "Content", view.transform, TopLeft, TopLeft, Vector2.Zero, new Vector2(ViewWidth + PanRoom, CardHeight + 40));
        scroll.content = content.GetComponent<RectTransform>();
        // Set after the content, since the position is a share of the content's spare width. At
        // 0.5 the view shows 200 to 1400 of the 1600, so the shelf in the content's centre, at
        // 800, is also centred on the view.
        scroll.horizontalNormalizedPosition = 0.5f;

        var shelf = Widget(d, "Trophies", content.transform, Centre, Centre, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var first = true;
        // The cards become the shelf's children in catalogue order, and they are all in place
        // before the manager is added to the shelf. An empty catalogue leaves the shelf bare.
        foreach (var offer in TournamentCatalogue.Trophies)
        {
            Card(d, shelf.transform, offer, lobby).SetActive(first);
            first = false;
        }
        var browser = shelf.AddComponent<TournamentManager>();

        // The labels share the 1200 width without overlapping: name 40 to 400, fee caption 420 to
        // 620, fee 640 to 800, reward caption 800 to 1000, reward 1020 to 1160. The panel ends 206
        // below the top, 14 above the cards' view.
        var summary = Panel(d, "Summary", panel.transform, TopCentre, TopCentre, new Vector2(0, -130), new Vector2(ViewWidth, 76), MenuPalette.Card);
        browser.trophyName = Label(d, "TrophyName", summary.transform, MiddleLeft, MiddleLeft, new Vector2(40, 0), new Vector2(360, 70), "", 44, MenuPalette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(d, "FeeCaption", summary.transform, Centre, MiddleRight, new Vector2(20, 0), new Vector2(200, 70), "Entry fee", BodySize, MenuPalette.Muted, TextAnchor.MiddleRight);
        browser.requiredCoins = Label(d, "RequiredCoins", summary.transform, Centre, MiddleLeft, new Vector2(40, 0), new Vector2(160, 70), "", 44, MenuPalette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(d, "RewardCaption", summary.transform, MiddleRight, MiddleRight, new Vector2(-200, 0), new Vector2(200, 70), "Reward", BodySize, MenuPalette.Muted, TextAnchor.MiddleRight);
        browser.rewardCoins = Label(d, "RewardCoins", summary.transform, MiddleRight, MiddleRight, new Vector2(-40, 0), new Vector2(140, 70), "", 44, MenuPalette.Gold, TextAnchor.MiddleRight, FontStyle.Bold);

        // The arrows are centred 760 / 2 + 150 = 530 from the middle, so at 130 wide each starts
        // 85 beyond the card's edge. They hang on the panel and not in the scrolled content, so
        // they stay put while the cards pan.
        browser.previousButton = Button(d, "PreviousButton", panel.transform, Centre, Centre, new Vector2(-(CardWidth / 2 + 150), -80), new Vector2(130, 130), "<", MenuPalette.Gold, 72, "Button", FontStyle.Bold);
        browser.previousButton.onClick.AddListener(browser.PreviousTrophy);
        // The first card has none before it, so this arrow starts hidden.
        browser.previousButton.gameObject.SetActive(false);
        browser.nextButton = Button(d, "NextButton", panel.transform, Centre, Centre, new Vector2(CardWidth / 2 + 150, -80), new Vector2(130, 130), ">", MenuPalette.Gold, 72, "Button", FontStyle.Bold);
        browser.nextButton.onClick.AddListener(browser.NextTrophy);
        // With one offer or none there is nothing to move on to, so both arrows start hidden.
        browser.nextButton.gameObject.SetActive(TournamentCatalogue.Trophies.Count > 1);
        Label(d, "KeysHint", panel.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1200, 50),
            "< and > pick a trophy; B and N slide the view", 28, MenuPalette.Muted);
        return browser;
    }

    /// <summary>A card is one big button: the trophy, its values, and the call to play.</summary>
    private static GameObject Card(Device d, Transform shelf, TrophyOffer offer, LumoLobby lobby)
    {
        var card = Fill(d, offer.TrophyName + "Card", shelf);
        Image(card, MenuPalette.Card, "Panel");
        var button = card.AddComponent<Button>();
        var description = card.AddComponent<TournamentDescription>();
        description.trophyName = offer.TrophyName;
        description.trophyDurationInMinutes = offer.DurationMinutes;
        description.required = offer.EntryFee;
        description.reward = offer.Reward;
        // The description's values are read when the card is clicked, not when this listener is
        // added, so a later change to them counts.
        button.onClick.AddListener(() => description.CreateTournament(lobby));

        var medal = Panel(d, "Medal", card.transform, TopCentre, TopCentre, new Vector2(0, -30), new Vector2(150, 150), MedalColour(offer.TrophyName), "Circle");
        medal.GetComponent<Image>()!.raycastTarget = false;

        var info = Widget(d, "TrophyInformation", card.transform, TopCentre, TopCentre, new Vector2(0, -200), new Vector2(CardWidth - 80, 280));
        Row(d, info.transform, "TrophyLabel", "Trophy", 0);
        Row(d, info.transform, "TimeLabel", "Minutes", 1);
        Row(d, info.transform, "CoinLabel", "Entry fee", 2);
        Row(d, info.transform, "RewardLabel", "Reward", 3);

        var play = Panel(d, "Play", card.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(CardWidth - 80, 90), MenuPalette.Gold, "Button");
        // The strip only looks like a button. Like the medal, it takes no pointer hits, so a press
        // on it lands on the card, which carries the real one.
        play.GetComponent<Image>()!.raycastTarget = false;
        Caption(play.transform, "Create tournament", 44, Color.Black, TextAnchor.MiddleCenter, FontStyle.Bold);
        return card;
    }

    /// <summary>
    /// Rows are 70 apart and 64 high, so index 3 starts at -210 and ends at -274, inside the 280
    /// given to them. The value label starts blank, and its name is the same in every row, so it is
    /// told apart by the row it sits in.
    /// </summary>
    private static void Row(Device d, Transform info, string name, string caption, int index)
    {
        var row = Widget(d, name, info, TopCentre, TopCentre, new Vector2(0, -index * 70), new Vector2(CardWidth - 80, 64));
        Label(d, "Caption", row.transform, MiddleLeft, MiddleLeft, Vector2.Zero, new Vector2(300, 60), caption, 40, MenuPalette.Muted, TextAnchor.MiddleLeft);
        Label(d, "Value", row.transform, MiddleRight, MiddleRight, Vector2.Zero, new Vector2(360, 60), "", 44, MenuPalette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
    }

    /// <summary>
    /// The match is exact, capitals included. A name without a case of its own gets the gold medal,
    /// so a new trophy works before it has a colour.
    /// </summary>
    private static Color MedalColour(string trophy) => trophy switch
    {
        "Bronze" => Palette.Bronze,
        "Silver" => Palette.Silver,
        "Platinum" => Palette.Platinum,
        _ => Palette.Gold,
    };
}
