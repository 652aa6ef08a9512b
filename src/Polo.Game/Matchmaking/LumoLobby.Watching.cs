using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ui;
using Polo.Net;

namespace Polo.Game.Matchmaking;

// Rooms in play are mostly closed to joiners, so the room list's reports leave them out; the lobby
// lists the visible ones besides, from the service's latest list, with only the button that watches.
public partial class LumoLobby
{
    /// <summary>How often the rows of rooms in play are brought up to date, in seconds.</summary>
    public const float WatchRowsSeconds = 0.5f;

    private readonly Dictionary<string, GameObject> watchRows = new(StringComparer.Ordinal);
    private readonly HashSet<string> inPlay = new(StringComparer.Ordinal);
    private readonly List<string> ended = [];
    private float sinceWatchRows = WatchRowsSeconds;

    public void Spectate(string roomName)
    {
        log.Info("Watching " + NetText.Shown(roomName));
        Network.Spectate(roomName);
    }

    public override void Update()
    {
        sinceWatchRows += Device.Time.UnscaledDeltaTime;
        if (sinceWatchRows < WatchRowsSeconds) return;
        sinceWatchRows = 0f;
        UpdateWatchRows();
    }

    /// <summary>A row with a watch button for each visible room in play; none outside the lobby.</summary>
    public void UpdateWatchRows()
    {
        inPlay.Clear();
        if (Network.InLobby && content_Room is not null)
        {
            foreach (var room in Network.Client.Rooms)
            {
                if (room.Started && room.IsVisible && !roomRows.ContainsKey(room.Name)) inPlay.Add(room.Name);
            }
        }
        ended.Clear();
        foreach (var name in watchRows.Keys)
        {
            if (!inPlay.Contains(name)) ended.Add(name);
        }
        foreach (var name in ended)
        {
            if (watchRows.Remove(name, out var row)) Destroy(row);
        }
        foreach (var name in inPlay)
        {
            if (watchRows.ContainsKey(name) || Network.ListedRoom(name) is not { } room) continue;
            var row = Helper.AddListItem(RoomRowTemplate, content_Room!);
            row.name = name;
            if (row.GetComponent<TournamentListItem>() is { } item)
            {
                item.watchOnly = true;
                item.Apply(room);
            }
            watchRows[name] = row;
            roomSearch?.OnValueChanged();
        }
    }
}
