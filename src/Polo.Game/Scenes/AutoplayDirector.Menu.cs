using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Matchmaking;
using Polo.Game.Net;
using Polo.Game.Profile;

namespace Polo.Game.Scenes;

// The menu side of the road, pressed through the same buttons a player presses.
public sealed partial class AutoplayDirector
{
    /// <summary>How often a joiner looks at the room list again while no game has worked out.</summary>
    public const float JoinRetrySeconds = 1f;

    /// <summary>
    /// Counted in stageTime, which restarts with each stage; starting at 0, it lets the first look
    /// happen at once.
    /// </summary>
    private float nextJoinTry;

    private LumoLobby? Lobby => Device.GetInstance<LumoLobby>();

    private bool LobbyReady() => Lobby is { connectingText.text: LumoLobby.WelcomeMessage, hostButton.interactable: true };

    /// <summary>Back in the menu, and online again where the menu has a lobby.</summary>
    private bool BackInMenu() => Device.Scenes.ActiveSceneIndex == SceneIndices.Menu && (Lobby is null || LobbyReady());

    private bool WaitingRoomShown() => Device.FindObjectOfType<WaitingRoomController>() is not null;

    private T[] Everywhere<T>() where T : class =>
        [.. Device.Roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true))];

    /// <summary>
    /// On false, Finish has already ended the run; calling Next after that would take the stage out
    /// of Done.
    /// </summary>
    private bool OpenCheapestTournament()
    {
        var coins = Device.Prefs.GetInt(PrefKeys.Coins);
        var card = Everywhere<TournamentDescription>().Where(c => c.required <= coins).OrderBy(c => c.required).FirstOrDefault();
        if (card is null)
        {
            Finish(false, $"no tournament is affordable with {coins} coins");
            return false;
        }
        Press(Lobby!.hostButton);
        if (card.GetComponentInParent<TournamentManager>() is { } browser)
        {
            var at = Array.IndexOf(browser.trophies, card.gameObject);
            // With the card at 3 and the browser at 1, next is pressed twice. A card not among the
            // trophies (-1) gets no presses, and the length ends the loop if presses don't move
            // the index.
            for (var steps = 0; at >= 0 && browser.trophyIndex != at && steps < browser.trophies.Length; steps++)
                Press(browser.trophyIndex < at ? browser.nextButton : browser.previousButton);
        }
        (trophy, fee) = (card.trophyName, card.required);
        Device.Log.Info($"Autoplay: playing the {trophy} tournament for {fee} of {coins} coins.");
        Press(card.GetComponent<Button>());
        return true;
    }

    private bool OpenRoomList()
    {
        Press(Lobby!.joinButton);
        return true;
    }

    private void JoinFirstRoom()
    {
        if (stageTime < nextJoinTry || Lobby?.content_Room is not { } list) return;
        nextJoinTry = stageTime + JoinRetrySeconds;
        // A room listed only to be watched has no seat to take.
        var row = list.transform.Children.FirstOrDefault(c => c.gameObject is { activeSelf: true, IsDestroyed: false } && c.gameObject.GetComponent<TournamentListItem>() is { watchOnly: false });
        if (row?.gameObject.GetComponent<TournamentListItem>() is not { } item) return;
        Device.Log.Info($"Autoplay: joining {item.tournamentName?.text}.");
        Press(item.joinButton);
    }

    private static void Press(Button? button)
    {
        // An unusable button is skipped silently; the stage deadline then ends a run that gets
        // stuck.
        if (button is { } b && b.IsInteractable()) b.onClick.Invoke();
    }
}
