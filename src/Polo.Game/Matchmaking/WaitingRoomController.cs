using System.Globalization;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Ui;
using Polo.Net.Protocol;

namespace Polo.Game.Matchmaking;

/// <summary>
/// Counts down the home screen's waiting time while members arrive. The host keeps everybody's
/// timer in step with its own, cuts the wait short when the room is full, and when its timer runs
/// out starts the match for the whole room.
/// </summary>
public class WaitingRoomController : LumoCallbacks
{
    public const string PreparingText = "Preparing Game ...";
    public const float DefaultCountDown = 10f;

    public LumoView? PV { get; set; }
    public Text? findingMatchText;
    public Text? roomText;
    public Text? maxWaitText;
    public float waitTimer;
    public float countDown = DefaultCountDown;
    public bool startingGame;

    private Log log = null!;

    public override void Awake()
    {
        log = Device.Log;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        waitTimer = HomeScreenValues.WaitSeconds(log);
        // A room joined after the first one shows its own name too.
        ShowRoomName();
    }

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        ShowRoomName();
        UpdateFindingMatchText();
        // The wait was set when the panel was enabled; the host's time may already have come in
        // the same delivery as the join, and must not be put back.
    }

    private void ShowRoomName()
    {
        if (roomText is not null && Network.CurrentRoom is { } room) roomText.text = room.Name;
    }

    public void UpdateFindingMatchText()
    {
        if (findingMatchText is null || Network.CurrentRoom is not { } room) return;
        findingMatchText.text = "Finding Match (" + room.PlayerCount + "/" + room.MaxPlayers + ")";
    }

    public void Reset()
    {
        waitTimer = HomeScreenValues.WaitSeconds(log);
        startingGame = false;
    }

    public bool CanStartGame() => Network.CurrentRoom is { } room && room.PlayerCount == room.MaxPlayers;

    public override void Update()
    {
        if (!Network.IsConnectedAndReady) return;
        FindObjectOfType<MenuBar>()?.Lock();
        UpdateFindingMatchText();
        waitTimer -= Device.Time.DeltaTime;
        if (waitTimer <= 0f)
        {
            waitTimer = 0f;
            if (maxWaitText is not null) maxWaitText.text = PreparingText;
            if (!startingGame) StartGame();
            return;
        }
        if (maxWaitText is not null) maxWaitText.text = Seconds(waitTimer);
    }

    /// <summary>Whole seconds, halves up, at least two digits: 9.4 shows 09, 29.6 shows 30.</summary>
    public static string Seconds(float seconds) =>
        Math.Round(seconds, MidpointRounding.AwayFromZero).ToString("00", CultureInfo.InvariantCulture);

    public void StartGame()
    {
        startingGame = true;
        if (!Network.IsMasterClient || Network.CurrentRoom is not { } room) return;
        room.IsOpen = HomeScreenValues.AllowJoin;
        Network.IsMessageQueueRunning = false;
        Network.LoadLevel(SceneIndices.Match);
    }

    public override void OnPlayerEnteredRoom(NetPlayer newPlayer)
    {
        log.Info(newPlayer + " has joined the room.");
        if (Network.IsMasterClient)
        {
            PV?.RPC(RemoteCalls.SetPlayerName, RpcTarget.ToOthers);
            PV?.RPC(RemoteCalls.WaitTimer, RpcTarget.ToOthers, waitTimer);
            if (CanStartGame() && waitTimer > countDown)
            {
                waitTimer = countDown;
                // The call above carried the longer wait; without this the others would show it
                // while the match starts on the host's shorter one.
                PV?.RPC(RemoteCalls.WaitTimer, RpcTarget.ToOthers, waitTimer);
            }
        }
        UpdateFindingMatchText();
    }

    public override void OnPlayerLeftRoom(NetPlayer otherPlayer) => UpdateFindingMatchText();

    [LumoRPC]
    public void RPC_WaitTimer(float timer)
    {
        // A broken or hostile number must not freeze or skip the countdown.
        if (float.IsFinite(timer)) waitTimer = timer;
    }

    [LumoRPC]
    public void RPC_SetPlayerName()
    {
        if (HomeScreenValues.PlayerName is { } name) Network.NickName = name;
    }
}
