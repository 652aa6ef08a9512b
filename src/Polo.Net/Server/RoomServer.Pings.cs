using Polo.Net.Protocol;

namespace Polo.Net.Server;

public sealed partial class RoomServer
{
    private long nextPingsAtMs;

    // Reused: a thousand rooms a second must not cost the loop a packet each.
    private int[] pingActors = [];
    private ushort[] pingTimes = [];
    private byte[] pingPacket = [];

    /// <summary>Once an interval, every room with a live line hears what each of its lines costs (a lone member its own).</summary>
    private void SendPings()
    {
        long now = Now;
        if (now < nextPingsAtMs)
            return;
        nextPingsAtMs = now + options.PingIntervalMs;
        foreach (var room in rooms.Values)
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
                continue;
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
}
