using System.Numerics;
using Polo.Engine;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// The room service for the running device, for callers with no device at hand. Scripts take
/// their device's <see cref="LumoNetwork"/> instead (<c>Device.GetService&lt;LumoNetwork&gt;()</c>).
/// </summary>
public static class Lumo
{
    /// <summary>This device's link, or null when the device has none.</summary>
    public static LumoNetwork? Network => Device.CurrentOrNull?.GetService<LumoNetwork>();

    private static LumoNetwork Net => Network ?? throw new InvalidOperationException("This device has no room service.");

    public static bool IsConnected => Network?.Client.IsConnected ?? false;
    public static bool IsConnectedAndReady => Network?.Client.IsConnectedAndReady ?? false;
    public static string CloudRegion => Network?.Client.CloudRegion ?? "";
    public static bool InLobby => Network?.Client.InLobby ?? false;
    public static bool InRoom => Network?.Client.InRoom ?? false;
    public static bool IsMasterClient => Network?.Client.IsHost ?? false;
    public static NetRoom? CurrentRoom => Network is { Client.InRoom: true } n ? new NetRoom(n) : null;

    public static NetPlayer? LocalPlayer =>
        Network is { Client: { InRoom: true } c } ? CurrentRoom!.Players.FirstOrDefault(p => p.ActorNumber == c.ActorNumber) : null;

    public static string NickName
    {
        get => Network?.Client.Nickname ?? "";
        set => Net.Client.Nickname = value;
    }

    public static bool AutomaticallySyncScene
    {
        get => Network?.AutomaticallySyncScene ?? false;
        set => Net.AutomaticallySyncScene = value;
    }

    public static bool IsMessageQueueRunning
    {
        get => Network?.IsMessageQueueRunning ?? true;
        set => Net.IsMessageQueueRunning = value;
    }

    /// <summary>Connects with the device's own service settings (the endpoint the game was started with).</summary>
    public static void ConnectUsingSettings() => Net.Connect();

    public static void Reconnect() => Net.Client.Reconnect();
    public static void Disconnect() => Network?.Client.Disconnect();
    public static void JoinLobby() => Net.Client.JoinLobby();

    public static void CreateRoom(string name, LumoRoomOptions options) => Net.CreateRoom(name, options);

    public static void JoinRoom(string name) => Net.Client.JoinRoom(name);

    /// <summary>Leaves the room; the seat's content stays, as the room was made to keep it.</summary>
    public static void LeaveRoom() => Network?.Client.LeaveRoom();

    public static GameObject? Instantiate(string path, Vector3 position, Quaternion rotation) => Net.Instantiate(path, position, rotation);

    public static void LoadLevel(int sceneIndex) => Net.LoadLevel(sceneIndex);
}
