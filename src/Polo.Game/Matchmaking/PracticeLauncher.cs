using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Net;
using Polo.Game.Scenes.Data;

namespace Polo.Game.Matchmaking;

/// <summary>
/// Opens the match in a private room of its own, with this member as host: connect, make a hidden,
/// closed room, then load the match for it. The home screen's Practice button and --scene match start it.
/// </summary>
public sealed class PracticeLauncher : LumoCallbacks
{
    public const string RoomPrefix = "Practice-";
    public const string DefaultNickname = Polo.Net.Client.RoomClient.FallbackNickname;
    /// <summary>Names tried before the practice gives up: another game may have drawn the same number.</summary>
    public const int NameTries = 3;

    /// <summary>Seats of the room, both sides; 0 takes the home screen's riders per team. The computer fills every seat but this member's.</summary>
    public byte maxPlayers;
    private int tries;
    public int practiceMinutes = 5;

    /// <summary>How each side's computer riders play; null takes the profile's choice for both.</summary>
    public ComputerStyle? teamOnePlay;
    public ComputerStyle? teamTwoPlay;

    private IPreferenceStore prefs = null!;
    private Log log = null!;

    /// <summary>Raised with a sentence for the player when the practice cannot start; the launcher then goes.</summary>
    public event Action<string>? Failed;

    public static PracticeLauncher Begin(Device device, int minutes = 5)
    {
        var go = new GameObject(device, "PracticeLauncher");
        device.DontDestroyOnLoad(go);
        var launcher = go.AddComponent<PracticeLauncher>();
        launcher.practiceMinutes = minutes;
        return launcher;
    }

    public override void Awake()
    {
        prefs = Device.Prefs;
        log = Device.Log;
    }

    public override void Start()
    {
        var network = Network;
        if (!network.HasService)
        {
            Fail("No room service: the practice match runs without a room.", "This game runs without a room service, so no match can start.");
            return;
        }
        if (maxPlayers == 0) maxPlayers = (byte)(2 * HomeScreenValues.TeamSize(log));
        var name = GameSettings.Load(prefs, log)?.playerName;
        network.NickName = string.IsNullOrEmpty(name) ? DefaultNickname : name;
        // A headless run waits for its room at the pace of the room service, not of its frames:
        // racing, a run of a fixed number of frames could end before the match had begun.
        Device.RealTimeWanted = true;
        if (network.IsConnectedAndReady) OnConnectedToMaster();
        else network.Connect();
    }

    public override void OnDestroy() => Device.RealTimeWanted = false;

    public override void OnConnectedToMaster()
    {
        tries++;
        var name = RoomPrefix + Device.Random.Range(0, 100000);
        // A practice is no tournament: a fixed length and nothing to win.
        Network.CreateRoom(name, new LumoRoomOptions
        {
            IsVisible = false,
            IsOpen = false,
            MaxPlayers = maxPlayers,
            Properties = new MatchTerms("", practiceMinutes, 0).ToProperties(),
        });
    }

    public override void OnJoinedRoom()
    {
        var network = Network;
        log.Info($"Practice room {NetText.Shown(network.CurrentRoom?.Name)} is ready.");
        var chosen = StoredStyle(prefs);
        Device.Require<ComputerPlay>(this).Choose(network.CurrentRoom?.Name ?? "", teamOnePlay ?? chosen, teamTwoPlay ?? chosen);
        network.IsMessageQueueRunning = false;
        network.LoadLevel(SceneIndices.Match);
        Destroy(gameObject);
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        if (tries < NameTries && Network.IsConnectedAndReady)
        {
            log.Info($"The practice room could not be made ({message}); trying another name.");
            OnConnectedToMaster();
            return;
        }
        Fail("The practice room could not be made: " + message, "The practice room could not be made. Please try again.");
    }

    public override void OnDisconnected(string cause) =>
        Fail("The room service is not reachable: " + cause, "The room service cannot be reached, so the practice match cannot start.");

    /// <summary>The home screen's choice, by its exact name; anything else (a number too) reads as the classic chase.</summary>
    public static ComputerStyle StoredStyle(IPreferenceStore prefs) =>
        prefs.GetString(PrefKeys.ComputerPlay) == nameof(ComputerStyle.TeamPlay) ? ComputerStyle.TeamPlay : ComputerStyle.Classic;

    private void Fail(string logLine, string forPlayer)
    {
        log.Error(logLine);
        Failed?.Invoke(forPlayer);
        Destroy(gameObject);
    }
}
