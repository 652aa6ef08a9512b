using System.Globalization;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Platform.Lumo;
using Polo.Game.Ui;
using Polo.Net;
using Polo.Game.Scenes.Data;

namespace Polo.Game.Matchmaking;

/// <summary>
/// The menu's link to the room service: connects when the menu starts, shows whether the link is
/// ready, keeps the room list the service reports, makes and joins rooms, lists the members of the
/// current room in two team lists, and goes back to the home screen when a room is left.
/// </summary>
public partial class LumoLobby : LumoCallbacks
{
    public const string ConnectingMessage = "Connecting";
    public const string WelcomeMessage = "Welcome";
    public const string RoomRowTemplate = "TournamentPrefab/TournamentListItem";
    public const string MemberRowTemplate = "TournamentPrefab/PlayerListItem";
    public const string UnnamedRoomFormat = "Tournament-{0}";
    public const int UnnamedRoomNumbers = 100000;

    /// <summary>A lost link is tried again after this long, doubling up to <see cref="LongestRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 1f;
    public const float LongestRetrySeconds = 16f;

    public const string HomePanelPath = "DesktopPanel/HomePanel";
    public const string WaitingRoomPanelPath = "DesktopPanel/WaitingRoomPanel";
    public const string MenuBarName = "MenuBar";

    public static LumoLobby? Instance
    {
        get => Device.Current.GetInstance<LumoLobby>();
        private set => Device.Current.SetInstance(value);
    }

    public Text? connectingText;
    public Button? hostButton;
    public Button? joinButton;
    public GameObject? content_Room;
    public GameObject? content_Team1;
    public GameObject? content_Team2;
    public GameObject?[] content_Teams = [null, null];
    public List<RoomInfo> roomListings = [];

    /// <summary>A small light beside the connection text, in one colour online and another while connecting.</summary>
    public Image? statusDot;
    public Color onlineColour = Color.White;
    public Color offlineColour = Color.Gray;

    /// <summary>The room list's search, run again for each new row so a filter keeps holding.</summary>
    public SearchItem? roomSearch;

    private Log log = null!;
    private RandomSource random = null!;
    private readonly Dictionary<string, GameObject> roomRows = new(StringComparer.Ordinal);
    private float retryDelay = FirstRetrySeconds;

    public override void Awake()
    {
        Instance = this;
        log = Device.Log;
        random = Device.Random;
    }

    public override void Start()
    {
        ShowConnecting();
        roomListings = [];
        roomRows.Clear();
        content_Teams = [content_Team1, content_Team2];
        if (!Network.HasService)
        {
            log.Error("There is no room service on this device; online play is off.");
            return;
        }
        Network.Connect();
    }

    public override void OnDestroy()
    {
        if (Device.GetInstance<LumoLobby>() == this) Device.SetInstance<LumoLobby>(null);
    }

    // ---- the connection ----

    public void Reconnect()
    {
        if (!Network.HasService || Network.IsConnectedAndReady) return;
        ShowConnecting();
        Network.Reconnect();
    }

    public override void OnConnectedToMaster()
    {
        if (!Network.HasService) return;
        CancelInvoke(nameof(Reconnect));
        retryDelay = FirstRetrySeconds;
        log.Info("Lumo is connected to the " + Network.CloudRegion + " server.");
        Network.AutomaticallySyncScene = true;
        if (HomeScreenValues.PlayerName is { } name) Network.NickName = name;
        SetButtons(true);
        if (connectingText is not null) connectingText.text = WelcomeMessage;
        if (statusDot is not null) statusDot.color = onlineColour;
        // In the lobby the room list stays current, and the service keeps an idle link open.
        JoinLobby();
    }

    /// <summary>A dead link is shown as one and tried again, each time a little later.</summary>
    public override void OnDisconnected(string cause)
    {
        ShowConnecting();
        FailPendingCreation("the connection to the room service was lost");
        if (IsInvoking(nameof(Reconnect))) return;
        log.Info(string.Format(CultureInfo.InvariantCulture, "Lost the room service ({0}); trying again in {1:0.#} s.", cause, retryDelay));
        Invoke(nameof(Reconnect), retryDelay);
        retryDelay = Math.Min(retryDelay * 2f, LongestRetrySeconds);
    }

    private void ShowConnecting()
    {
        SetButtons(false);
        if (connectingText is not null) connectingText.text = ConnectingMessage;
        if (statusDot is not null) statusDot.color = offlineColour;
    }

    private void SetButtons(bool interactable)
    {
        if (hostButton is not null) hostButton.interactable = interactable;
        if (joinButton is not null) joinButton.interactable = interactable;
    }

    // ---- the lobby and its room list ----

    public void JoinLobby()
    {
        if (!Network.HasService || Network.InLobby) return;
        log.Info("Joining Lobby");
        Network.JoinLobby();
    }

    public override void OnJoinedLobby() => log.Info("Joined Lobby");

    /// <summary>Each report toggles a room: unknown rooms are added, known ones removed.</summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        log.Info("Room list update. Count: " + roomList.Count);
        foreach (var room in roomList)
        {
            var known = roomListings.FindIndex(r => r.Name == room.Name);
            if (known < 0)
            {
                roomListings.Add(room);
                AddRoomRow(room);
                continue;
            }
            roomListings.RemoveAt(known);
            // The row is found by its room, not its position: closed rooms are listed without a row.
            if (roomRows.Remove(room.Name, out var row)) Destroy(row);
        }
    }

    private void AddRoomRow(RoomInfo room)
    {
        if (!room.IsOpen || !room.IsVisible || content_Room is null) return;
        var row = Helper.AddListItem(RoomRowTemplate, content_Room);
        // The search field filters rows by their object's name.
        row.name = room.Name;
        row.GetComponent<TournamentListItem>()?.Apply(room);
        roomRows[room.Name] = row;
        roomSearch?.OnValueChanged();
        log.Info(NetText.Shown(room.Name) + " added to the room list.");
    }

    // ---- rooms ----

    public void JoinRoom(string roomName) => Network.JoinRoom(roomName);

    public void CreateRoom(string roomName) => CreateRoom(roomName, MatchTerms.None);

    /// <summary>A room for all to see, made with the terms of the match it is for.</summary>
    public void CreateRoom(string roomName, MatchTerms terms)
    {
        log.Info("Creating a new room: " + NetText.Shown(roomName));
        if (string.IsNullOrEmpty(roomName))
            roomName = string.Format(CultureInfo.InvariantCulture, UnnamedRoomFormat, random.Range(0, UnnamedRoomNumbers));
        var teamSize = HomeScreenValues.TeamSize(log);
        Network.CreateRoom(roomName, new LumoRoomOptions
        {
            IsVisible = true,
            IsOpen = true,
            MaxPlayers = (byte)(2 * teamSize),
            CleanupCacheOnLeave = false,
            Properties = terms.ToProperties(),
        });
    }

    public override void OnJoinRoomFailed(short returnCode, string message) =>
        log.Info("Tried to join the room but failed, There must be an open game available.");

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        log.Info("Tried to create a new room but failed, there must already be a room with the same name.");
        FailPendingCreation(message);
    }

    public void Leave()
    {
        if (Network.CurrentRoom is { } room)
        {
            log.Info("Leaving " + NetText.Shown(room.Name));
            Network.LeaveRoom();
            return;
        }
        BackToHome();
    }

    public override void OnLeftRoom()
    {
        BackToHome();
        JoinLobby();
    }

    private void BackToHome()
    {
        var bar = Device.Find(MenuBarName)?.transform;
        bar?.Find(WaitingRoomPanelPath)?.gameObject.GetComponent<WaitingRoomController>()?.Reset();
        FindObjectOfType<MenuBar>()?.Unlock();
        if (bar?.Find(HomePanelPath) is { } home) FindObjectOfType<DesktopManager>()?.ShowScreen(home.gameObject);
    }
}
