using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Matchmaking;

/// <summary>
/// One row of the room list: the room's name, its trophy and fee, its players and whether it is
/// waiting or in play (kept up to date from the lobby's latest list), and a button that joins it.
/// </summary>
public class TournamentListItem : MonoBehaviour
{
    public const string LobbyPath = "LumoManager/LumoLobby";

    /// <summary>How often the row reads the room's latest line, in seconds.</summary>
    public const float RefreshSeconds = 0.25f;

    public const string WatchCaption = "Watch";

    public Button? joinButton;

    /// <summary>Shown for a room in play: watches it without a seat.</summary>
    public Button? watchButton;

    /// <summary>A room in play that is closed to joiners: listed only to be watched.</summary>
    public bool watchOnly;
    public Text? tournamentName;
    public Text? trophyText;
    public Text? feeText;
    public Text? playersText;
    public Text? stateText;

    private LumoLobby? lobby;
    private LumoNetwork network = null!;
    private float sinceRefresh;

    public override void Start()
    {
        lobby = Device.Find(LobbyPath)?.GetComponent<LumoLobby>();
        network = Device.Require<LumoNetwork>(this);
    }

    // A list shown again reads its rooms at once rather than a moment later.
    public override void OnEnable() => sinceRefresh = RefreshSeconds;

    public override void Update()
    {
        sinceRefresh += Device.Time.UnscaledDeltaTime;
        if (sinceRefresh < RefreshSeconds || tournamentName is null) return;
        sinceRefresh = 0f;
        if (network.ListedRoom(tournamentName.text) is { } room) Show(room);
    }

    public void JoinRoom()
    {
        if (tournamentName is not null) lobby?.JoinRoom(tournamentName.text);
    }

    public void Watch()
    {
        if (tournamentName is not null) lobby?.Spectate(tournamentName.text);
    }

    public void Apply(string name)
    {
        if (tournamentName is not null) tournamentName.text = name;
    }

    /// <summary>The name and the room's line of the list.</summary>
    public void Apply(RoomInfo room)
    {
        Apply(room.Name);
        Show(room);
    }

    private void Show(RoomInfo room)
    {
        var (trophy, fee, players, state) = RoomRowText.Of(room);
        Set(trophyText, trophy);
        Set(feeText, fee);
        Set(playersText, players);
        Set(stateText, state);
        if (watchButton is not null && watchButton.gameObject.activeSelf != room.Started) watchButton.gameObject.SetActive(room.Started);
        if (joinButton is not null && joinButton.gameObject.activeSelf == watchOnly) joinButton.gameObject.SetActive(!watchOnly);
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null && label.text != text) label.text = text;
    }
}
