using Polo.Net.Protocol;

namespace Polo.Net.Server;

public sealed partial class RoomServer
{
    private long nextPingScanMs;
    private long pingPhaseMs;
    // The rooms whose pings are due at this poll; kept, so a poll makes nothing.
    private readonly List<Room> pingsOwed = new();

    // Rooms due within this much of each other are pinged together: a poll does not walk every room.
    private const long PingScanMs = 10;

    // Reused: a thousand rooms a second must not cost the loop a packet each.
    private int[] pingActors = [];
    private ushort[] pingTimes = [];
    private byte[] pingPacket = [];

    /// <summary>
    /// When a new room first hears its pings: rooms take turns over the interval (steps of the golden
    /// ratio spread them evenly however many there are), so a thousand rooms' pings do not leave in one burst.
    /// </summary>
    private long FirstPingAtMs()
    {
        long interval = Math.Max(1, options.PingIntervalMs);
        pingPhaseMs = (pingPhaseMs + interval * 618 / 1000) % interval;
        return Now + pingPhaseMs;
    }

    /// <summary>Whether some rooms are owed their pings, which it lists; asked under the exclusive side, once a poll.</summary>
    private bool PingsDue()
    {
        long now = Now;
        if (now < nextPingScanMs)
            return false;
        nextPingScanMs = now + PingScanMs;
        pingsOwed.Clear();
        foreach (var room in rooms.Values)
        {
            if (now >= room.PingDueMs)
            {
                room.PingDueMs = now + options.PingIntervalMs;
                pingsOwed.Add(room);
            }
        }
        return pingsOwed.Count > 0;
    }

    /// <summary>
    /// Every room owed its pings, with a live line, hears what each of its lines costs (a lone member
    /// its own). Under the shared side, room by room under each room's lock, so the relays of the other
    /// rooms need not wait. The poll's loop is the only caller.
    /// </summary>
    private void SendPings()
    {
        gate.EnterShared();
        try
        {
            foreach (var room in pingsOwed)
            {
                lock (room.Relaying)
                {
                    outbound.BeginRoom();
                    try
                    {
                        SendPings(room);
                    }
                    finally
                    {
                        outbound.EndRoom();
                    }
                }
            }
        }
        finally
        {
            gate.ExitShared();
        }
    }

    private void SendPings(Room room)
    {
        int live = 0;
        foreach (var m in room.Members)
        {
            if (m.Connection is { } c)
            {
                if (live == pingActors.Length)
                {
                    Array.Resize(ref pingActors, Math.Max(8, live * 2));
                    Array.Resize(ref pingTimes, pingActors.Length);
                }
                pingActors[live] = m.Actor;
                pingTimes[live] = (ushort)Math.Clamp(transport.RoundTripMs(c.Id), 0, ushort.MaxValue);
                live++;
            }
        }
        if (live == 0)
            return;
        int length = 2 + live * MemberPings.EntryBytes;
        if (pingPacket.Length < length)
            pingPacket = new byte[Math.Max(length, 2 + 8 * MemberPings.EntryBytes)];
        length = MemberPings.WriteInPlace(pingPacket, pingActors.AsSpan(0, live), pingTimes.AsSpan(0, live));
        foreach (var m in room.Members)
        {
            if (m.Connection is { } c)
                Deliver(c, pingPacket.AsSpan(0, length));
        }
    }
}
