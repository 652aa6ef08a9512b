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

    public static PracticeLauncher Begin(Device device, int minutes = 5)
    {
        using var scope = device.Enter();
        var go = new GameObject("PracticeLauncher");
        DontDestroyOnLoad(go);
        var launcher = go.AddComponent<PracticeLauncher>();
        launcher.practiceMinutes = minutes;
        return launcher;
    }

    public override void Start()
    {
        if (Lumo.Network is null)
        {
            Debug.LogError("No room service: the practice match runs without a room.");
            Destroy(gameObject);
            return;
        }
        var name = WelcomeScreen.SavedSettings?.playerName;
        Lumo.NickName = string.IsNullOrEmpty(name) ? DefaultNickname : name;
        // A practice is no tournament: a fixed length and nothing to win.
        PlayerPrefs.SetInt(PrefKeys.TrophyTime, practiceMinutes);
        PlayerPrefs.SetInt(PrefKeys.Reward, 0);
        if (Lumo.IsConnectedAndReady) OnConnectedToMaster();
        else Lumo.ConnectUsingSettings();
    }

    public override void OnConnectedToMaster()
    {
        var name = RoomPrefix + Rng.Range(0, 100000);
        Lumo.CreateRoom(name, new LumoRoomOptions { IsVisible = false, IsOpen = false, MaxPlayers = maxPlayers });
    }

    public override void OnJoinedRoom()
    {
        Debug.Log($"Practice room {Lumo.CurrentRoom?.Name} is ready.");
        Lumo.IsMessageQueueRunning = false;
        Lumo.LoadLevel(GameContent.MatchSceneIndex);
        Destroy(gameObject);
    }

    public override void OnCreateRoomFailed(short returnCode, string message) => Debug.LogError("The practice room could not be made: " + message);

    public override void OnDisconnected(string cause) => Debug.LogError("The room service is not reachable: " + cause);
}
