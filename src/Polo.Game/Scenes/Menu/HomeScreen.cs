using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The home screen: the rider's settings on the left (name, team size, waiting time, three
/// switches), a practice match and the free-coin places on the right. The bottom of the screen is
/// left for the lobby's strip.
/// </summary>
public static class HomeScreen
{
    public const string PanelName = "HomePanel";
    public const string GiftPlaceName = "GiftPlace";
    public const string VideoPlaceName = "VideoPlace";
    public const int NameLimit = 16;

    // The first profile's controls: what the first stored record says.
    public const string FirstName = "Rider";
    /// <summary>
    /// This and the waiting time below are given to the steppers as their starting option, so keep
    /// them among the entries of TeamSizes and WaitingTimes.
    /// </summary>
    public const string FirstTeamSize = "2";
    public const string FirstMaxWait = "30";
    public const bool FirstAllowJoin = true;
    public const bool FirstStartWhen = false;
    /// <summary>
    /// Stated in the negative, like its switch: false means that music plays.
    /// </summary>
    public const bool FirstDontPlayMusic = false;

    public static readonly string[] TeamSizes = ["1", "2", "3", "4", "5", "6"];
    public static readonly string[] WaitingTimes = ["10", "20", "30", "60", "90", "120"];

    private const float ColumnWidth = 860f;
    private const float Gap = 20f;
    private const float Top = -40f;
    private const float CardHeight = 690f;
    /// <summary>
    /// Measured from the card's left edge: the controls run from 320 to 820 in a card 860 wide,
    /// leaving the space before them for the row captions.
    /// </summary>
    private const float FieldLeft = 320f;
    private const float FieldWidth = 500f;

    public static GameObject Build(MenuShell shell)
    {
        var d = shell.Device;
        var panel = Fill(d, PanelName, shell.Desktop.transform);
        panel.AddComponent<HomePanel>();
        var home = panel.AddComponent<WelcomeScreen>();
        RiderCard(d, panel.transform, home);
        PracticeCard(d, panel.transform);
        RewardsCard(d, panel.transform);
        shell.Home = panel;
        return panel;
    }

    private static void RiderCard(Device d, Transform panel, WelcomeScreen home)
    {
        var card = Card(d, "RiderCard", panel, TopCentre, TopRight, new Vector2(-Gap / 2, Top), new Vector2(ColumnWidth, CardHeight), "Your rider").transform;

        RowCaption(d, card, "Name", 120);
        var field = InputField(d, "PlayerName", card, TopLeft, TopLeft, new Vector2(FieldLeft, -120), new Vector2(FieldWidth, RowHeight), "Your name", 40, MenuPalette.Field, NameLimit);
        field.text = FirstName;
        home.playerName = field;

        RowCaption(d, card, "Riders per team", 220);
        // WelcomeScreen gets just the stepper's Value part, not the stepper as a whole, and that
        // part's object is then renamed. The waiting time is handled the same way.
        home.teamSize = Stepper(d, "TeamSizeStepper", card, new Vector2(FieldLeft, -220), FieldWidth, GameSettingsEnum.TeamSizePerTeam, TeamSizes, FirstTeamSize).Value;
        home.teamSize.gameObject.name = "TeamSize";

        RowCaption(d, card, "Waiting time (s)", 320);
        home.maxWait = Stepper(d, "MaxWaitStepper", card, new Vector2(FieldLeft, -320), FieldWidth, GameSettingsEnum.MaxWaitBeforeStartGame, WaitingTimes, FirstMaxWait).Value;
        home.maxWait.gameObject.name = "MaxWait";

        Panel(d, "Divider", card, TopCentre, TopCentre, new Vector2(0, -425), new Vector2(ColumnWidth - 2 * CardPadding, 3), MenuPalette.Divider, null);
        // The same span as the divider above, so the switches line up with it. They follow at
        // steps of 75, the last at 600 in a card 690 high.
        var width = ColumnWidth - 2 * CardPadding;
        home.allowJoin = Switch(d, "AllowJoin", card, 450, width, "Let others join a match in play", FirstAllowJoin);
        home.startWhen = Switch(d, "StartWhen", card, 525, width, "Start as soon as the room is full", FirstStartWhen);
        home.dontPlayMusic = Switch(d, "DontPlayMusic", card, 600, width, "No music", FirstDontPlayMusic);
    }

    private static void PracticeCard(Device d, Transform panel)
    {
        var card = Card(d, "PracticeCard", panel, TopCentre, TopLeft, new Vector2(Gap / 2, Top), new Vector2(ColumnWidth, 330), "Ride now").transform;
        Label(d, "About", card, TopLeft, TopLeft, new Vector2(CardPadding, -100), new Vector2(ColumnWidth - 2 * CardPadding, 90),
            "A practice match on a field of your own; computer riders take every other seat.", BodySize, MenuPalette.Muted, TextAnchor.UpperLeft);
        var practice = Button(d, "PracticeButton", card, BottomLeft, BottomLeft, new Vector2(CardPadding, 36), new Vector2(440, 110), "Practice", MenuPalette.Gold, 52, "Button", FontStyle.Bold);
        practice.gameObject.AddComponent<PracticeButton>();
        var teamPlay = Toggle(d, TeamPlaySwitchName, card, BottomLeft, BottomLeft, new Vector2(2 * CardPadding + 440, 36 + 23), new Vector2(ColumnWidth - 3 * CardPadding - 440, 64),
            "Team play", BodySize, MenuPalette.Field, MenuPalette.Entry, false);
        teamPlay.gameObject.AddComponent<TeamPlaySwitch>();
    }

    public const string TeamPlaySwitchName = "TeamPlaySwitch";

    private static void RewardsCard(Device d, Transform panel)
    {
        // What the practice card leaves of the column: 690 - 330 - 20 = 340. With its top at -40 -
        // 330 - 20 = -390 the card ends at -730, level with the rider card. The 330 is
        // PracticeCard's height, written out there and twice here, so change all three together.
        const float height = CardHeight - 330 - Gap;
        var card = Card(d, "RewardsCard", panel, TopCentre, TopLeft, new Vector2(Gap / 2, Top - 330 - Gap), new Vector2(ColumnWidth, height), "Free coins").transform;
        // Three paddings are taken off, one at each edge and one between the two places, and the
        // rest is halved. The second place therefore starts at two paddings plus one width. The
        // 130 taken from the height leaves room for the card's title.
        var size = new Vector2((ColumnWidth - 3 * CardPadding) / 2, height - 130);
        Place(d, GiftPlaceName, card, BottomLeft, BottomLeft, new Vector2(CardPadding, CardPadding), size, "Gift");
        Place(d, VideoPlaceName, card, BottomLeft, BottomLeft, new Vector2(2 * CardPadding + size.X, CardPadding), size, "Watch a video");
    }
}
