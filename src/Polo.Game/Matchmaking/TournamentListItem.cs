using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Matchmaking;

/// <summary>One row of the room list: the room's name and a button that joins it.</summary>
public class TournamentListItem : MonoBehaviour
{
    public const string LobbyPath = "LumoManager/LumoLobby";

    public Button? joinButton;
    public Text? tournamentName;

    private LumoLobby? lobby;

    public override void Start()
    {
        lobby = Device.Find(LobbyPath)?.GetComponent<LumoLobby>();
    }

    public void JoinRoom()
    {
        if (tournamentName is not null) lobby?.JoinRoom(tournamentName.text);
    }

    public void Apply(string name)
    {
        if (tournamentName is not null) tournamentName.text = name;
    }
}
