using Polo.Game.Scenes.Data;

namespace Polo.Game.Matchmaking;

// A room that was paid for before it was asked for: if the service never makes it, whoever paid is
// told once, with the reason, so the payment can be undone.
public partial class LumoLobby
{
    public const string AnotherRoomPending = "another room is being made";
    public const string NoService = "there is no room service";

    private Action<string>? undoCreation;

    /// <summary>A paid room has been asked for and not answered yet.</summary>
    public bool IsMakingRoom => undoCreation is not null;

    public void CreateRoom(string roomName, MatchTerms terms, Action<string> undoIfNotMade)
    {
        if (!Network.HasService)
        {
            undoIfNotMade(NoService);
            return;
        }
        if (undoCreation is not null)
        {
            undoIfNotMade(AnotherRoomPending);
            return;
        }
        undoCreation = undoIfNotMade;
        CreateRoom(roomName, terms);
    }

    public override void OnJoinedRoom()
    {
        undoCreation = null;
        // Alternate lists in the order of arrival; this member is the last to have come.
        if (Network.CurrentRoom is { } room) Network.SetLocalTag((room.PlayerCount - 1) % 2);
    }

    private void FailPendingCreation(string reason)
    {
        var undo = undoCreation;
        undoCreation = null;
        undo?.Invoke(reason);
    }
}
