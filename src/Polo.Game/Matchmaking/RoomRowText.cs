using System.Globalization;
using Polo.Game.Platform.Lumo;
using Polo.Game.Scenes.Data;

namespace Polo.Game.Matchmaking;

/// <summary>
/// What a room list row says about a room: its trophy and entry fee (read off the name a
/// tournament gives its room, "Gold-1234"), its members against its seats, and whether it is still
/// waiting or already in play.
/// </summary>
public static class RoomRowText
{
    public const string Waiting = "waiting";
    public const string InPlay = "in play";
    public const string NoTrophy = "Open game";

    public static (string Trophy, string Fee, string Players, string State) Of(RoomInfo room)
    {
        var offer = TrophyOf(room.Name);
        var fee = offer is null ? "" : offer.EntryFee.ToString(CultureInfo.InvariantCulture) + " coins";
        var players = string.Create(CultureInfo.InvariantCulture, $"{room.PlayerCount}/{room.MaxPlayers}");
        return (offer?.TrophyName ?? NoTrophy, fee, players, room.Started ? InPlay : Waiting);
    }

    /// <summary>The catalogue's trophy whose name starts the room's name before its dash and number; null for any other name.</summary>
    public static TrophyOffer? TrophyOf(string roomName)
    {
        var dash = roomName.LastIndexOf('-');
        if (dash <= 0 || !int.TryParse(roomName.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _)) return null;
        var trophy = roomName[..dash];
        foreach (var t in TournamentCatalogue.Trophies)
        {
            if (t.TrophyName == trophy) return t;
        }
        return null;
    }
}
