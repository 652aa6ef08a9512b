using Polo.Net.Protocol;

namespace Polo.Net.Client;

public sealed partial class RoomClient
{
    private readonly Dictionary<int, int> roundTrips = new();

    /// <summary>
    /// A member's round trip to the room service in milliseconds, as the server last measured it
    /// (about once a second); -1 for a member it has said nothing of, such as one away on a held seat.
    /// </summary>
    public int RoundTripOf(int actor) => roundTrips.GetValueOrDefault(actor, -1);

    private void OnMemberPings(RoomView room, MemberPings pings)
    {
        roundTrips.Clear();
        for (int i = 0; i < pings.Actors.Length; i++)
        {
            // Only the room's members: the list is the server's, but its size is bounded by the room, not by it.
            if (room.Find(pings.Actors[i]) is not null)
                roundTrips[pings.Actors[i]] = pings.RoundTripMs[i];
        }
    }
}
