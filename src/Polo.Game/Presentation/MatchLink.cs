using Polo.Engine;
using Polo.Game.Platform.Lumo;
using Polo.Game.Match;
using Polo.Game.Ui;
using Polo.Net.Protocol;

namespace Polo.Game.Presentation;

/// <summary>
/// What the room service's link means for the match on this member: a dropped or silent line
/// says "Reconnecting..." while the seat is held (the match waits, see the host's clock and the local
/// rider); a link gone for good abandons the match with one way back to the menu; a new host,
/// a person who left and what the server says about the room are announced.
/// </summary>
public sealed class MatchLink : LumoCallbacks
{
    public const string ReconnectingText = "Reconnecting...";
    public const string LostCaption = "Connection lost";
    public const string LostMessage = "The link to the room was lost, so the match could not go on. An unfinished match pays nothing.";
    public const string BackText = "Back to menu";
    public const string NowHostText = "You are now the host";
    public const string LeftSuffix = " left; a computer rider takes over";
    public const string SomebodyName = "A player";
    public const string NameTakenText = "Another room took this room's name while its server was cut off: this match plays on, unlisted";

    public GameplayManager? match;
    public GameObject? reconnecting;
    public ChoiceBox? lostBox;
    public MatchNotice? notice;

    // A server that has gone quiet is said before the line gives up on it.
    public override void Update() => reconnecting?.SetActive(match is { IsRunning: true } && Network.IsLinkQuiet);

    public override void OnLeftRoom() => Lost(Network.Client.LastDisconnectReason is { Length: > 0 } why ? why : "left the room");

    public override void OnDisconnected(string cause) => Lost(cause);

    private void Lost(string cause)
    {
        reconnecting?.SetActive(false);
        if (match is null || !match.IsRunning || match.IsLeaving) return;
        match.Abandon(cause);
        lostBox?.Show(LostCaption, LostMessage, BackText, match.Leave);
    }

    public override void OnMasterClientSwitched(NetPlayer newMasterClient)
    {
        if (!newMasterClient.IsLocal || match is not { IsRunning: true }) return;
        Device.Log.Info("This member is now the host of the match.");
        notice?.Show(NowHostText);
    }

    public override void OnServerNotice(ServerNotice said)
    {
        if (match is not { IsRunning: true } || Words(said) is not { } line) return;
        Device.Log.Info($"The room service says: {said}.");
        notice?.Show(line);
    }

    /// <summary>The game's own words for what the server says; null for a code it has none for.</summary>
    public static string? Words(ServerNotice said) => said switch
    {
        ServerNotice.NameTaken => NameTakenText,
        _ => null,
    };

    public override void OnPlayerLeftRoom(NetPlayer otherPlayer)
    {
        if (match is not { IsRunning: true }) return;
        var name = string.IsNullOrWhiteSpace(otherPlayer.NickName) ? SomebodyName : RiderTags.Shorten(otherPlayer.NickName);
        Device.Log.Info($"{otherPlayer} left the match; a computer rider takes over.");
        notice?.Show(name + LeftSuffix);
    }
}
