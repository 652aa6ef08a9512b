using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Matchmaking;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using Polo.Game.Ui;

namespace Polo.Game.Tests.Matchmaking;

/// <summary>Devices that start in the menu scene, and the matchmaking parts of it a test reads and presses.</summary>
internal static class MenuDevices
{
    /// <summary>A device whose stored settings already hold its player's choices; the menu's lobby connects it.</summary>
    public static Device Make(NetWorld world, string player, int seed = 1, int teamSize = 2, int wait = 30, bool allowJoin = false, int? coins = null)
    {
        var d = world.AddDevice(player.ToLowerInvariant(), NetWorld.Game, seed);
        var settings = new GameSettings { playerName = player, teamSize = teamSize.ToString(), maxWait = wait.ToString(), allowJoin = allowJoin };
        d.Prefs.SetString(PrefKeys.GameSettings, settings.ToJson());
        if (coins is { } c) d.Prefs.SetInt(PrefKeys.Coins, c);
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        return d;
    }

    /// <summary>
    /// Returns once the welcome text shows. Until moves the whole world, so devices made earlier
    /// run on meanwhile and their timers keep counting.
    /// </summary>
    public static Device Ready(NetWorld world, string player, int seed = 1, int teamSize = 2, int wait = 30, bool allowJoin = false, int? coins = null)
    {
        var d = Make(world, player, seed, teamSize, wait, allowJoin, coins);
        world.Until(() => Lobby(d).connectingText!.text == LumoLobby.WelcomeMessage);
        return d;
    }

    public static LumoLobby Lobby(Device d) => d.GetInstance<LumoLobby>()!;

    public static LumoNetwork Link(Device d) => NetWorld.Net(d);

    public static T In<T>(Device d, Func<T> read)
    {
        using (d.Enter()) return read();
    }

    /// <summary>
    /// The using block leaves the device again even when the action, or an assertion inside it,
    /// throws.
    /// </summary>
    public static void Do(Device d, Action act)
    {
        using (d.Enter()) act();
    }

    /// <summary>
    /// Inactive objects are included because tests look up cards, panels and waiting rooms that are
    /// hidden at that moment.
    /// </summary>
    public static IEnumerable<T> All<T>(Device d) where T : class =>
        d.Roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true));

    /// <summary>
    /// Single makes a missing or doubled trophy name throw here instead of handing back the wrong
    /// card.
    /// </summary>
    public static TournamentDescription Card(Device d, string trophy) => All<TournamentDescription>(d).Single(c => c.trophyName == trophy);

    public static TournamentManager Browser(Device d) => All<TournamentManager>(d).Single();

    public static WaitingRoomController Waiting(Device d) => All<WaitingRoomController>(d).Single();

    public static MenuBar Bar(Device d) => All<MenuBar>(d).Single();

    /// <summary>
    /// Looks at direct children of the bar that carry a Button and asks that none be interactable;
    /// buttons deeper in the screens do not count. With no such child the answer is true.
    /// </summary>
    public static bool BarLocked(Device d) =>
        Bar(d).transform.Children.Select(c => c.gameObject.GetComponent<Button>()).Where(b => b is not null).All(b => !b!.interactable);

    public static MessageBox Box(Device d) => All<MessageBox>(d).Single();

    public static bool BoxShown(Device d) => Box(d).panel!.activeSelf;

    public static int Coins(Device d) => d.Prefs.GetInt(PrefKeys.Coins);

    /// <summary>Presses a card's button as the player would.</summary>
    public static void Press(Device d, Button b) => Do(d, () => b.onClick.Invoke());

    public static Button CardButton(Device d, string trophy) => Card(d, trophy).GetComponent<Button>()!;

    /// <summary>The names on the rows of the room list, in their order, leaving out rows on their way out.</summary>
    public static string[] RoomRows(Device d) =>
        [.. Lobby(d).content_Room!.transform.Children.Where(c => !c.gameObject.IsDestroyed).Select(c => c.gameObject.GetComponent<TournamentListItem>()!.tournamentName!.text)];
}
