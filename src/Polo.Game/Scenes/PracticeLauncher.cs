using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;

namespace Polo.Game.Scenes;

/// <summary>
/// Opens the match in a private room of its own, with this member as host: connect, make a hidden,
/// closed room, then load the match for it. Used to look at the field without going through the menu.
/// </summary>
public sealed class PracticeLauncher : LumoCallbacks
{
    public const string RoomPrefix = "Practice-";
    public const string DefaultNickname = "Rider";
    public byte maxPlayers = 4;
    public int practiceMinutes = 5;

    private IPreferenceStore prefs = null!;
    private Log log = null!;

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
        if (Network is not { } network)
        {
            log.Error("No room service: the practice match runs without a room.");
            Destroy(gameObject);
            return;
        }
        var name = GameSettings.Load(prefs, log)?.playerName;
        network.NickName = string.IsNullOrEmpty(name) ? DefaultNickname : name;
        // A practice is no tournament: a fixed length and nothing to win.
        prefs.SetInt(PrefKeys.TrophyTime, practiceMinutes);
        prefs.SetInt(PrefKeys.Reward, 0);
        if (network.IsConnectedAndReady) OnConnectedToMaster();
        else network.Connect();
    }

    public override void OnConnectedToMaster()
    {
        var name = RoomPrefix + Device.Random.Range(0, 100000);
        Network?.CreateRoom(name, new LumoRoomOptions { IsVisible = false, IsOpen = false, MaxPlayers = maxPlayers });
    }

    public override void OnJoinedRoom()
    {
        if (Network is not { } network) return;
        log.Info($"Practice room {network.CurrentRoom?.Name} is ready.");
        network.IsMessageQueueRunning = false;
        network.LoadLevel(GameContent.MatchSceneIndex);
        Destroy(gameObject);
    }

    public override void OnCreateRoomFailed(short returnCode, string message) => log.Error("The practice room could not be made: " + message);

    public override void OnDisconnected(string cause) => log.Error("The room service is not reachable: " + cause);
}
