using System.Diagnostics;
using Polo.Net;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench.Soak;

/// <summary>
/// Sits between a device's room client and its line and writes down every call it sends and
/// receives, so a soak can check afterwards that each member got every call of every other member,
/// once and in order. What the client sends again after a resume (the acts the server had not
/// taken in) is known from the resume's answer and not counted twice; what it made while the line
/// was down goes out only then, and counts as new.
/// </summary>
internal sealed class CallLedger(IClientTransport inner, Stopwatch clock) : IClientTransport
{
    private static readonly NetLimits Wide = NetLimits.Default with { MaxMessageBytes = 1 << 20, MaxRooms = ushort.MaxValue };

    private long acts;
    private long resent;
    private bool inRoom;

    /// <summary>A call as it went out or came in, and when (microseconds on the soak's clock).</summary>
    public readonly record struct Entry(long AtUs, Rpc Call);

    public List<Entry> Sent { get; } = new();
    public List<Entry> Received { get; } = new();
    public int Actor { get; private set; }
    public long JoinedAtUs { get; private set; }
    public int Resumes { get; private set; }
    public int HostChanges { get; private set; }

    private long NowUs => clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;

    public void Connect() => inner.Connect();

    private readonly List<Range> parts = new();

    public void Poll(List<TransportEvent> events)
    {
        int from = events.Count;
        inner.Poll(events);
        for (int i = from; i < events.Count; i++)
        {
            if (events[i] is not { Kind: TransportEventKind.Data, Data: { } data })
                continue;
            // The server sends a poll's messages for one member as one batch.
            if (!MessageCodec.TrySplitBatch(data, parts))
            {
                parts.Clear();
                parts.Add(Range.All);
            }
            foreach (var part in parts)
                Note(data.AsSpan(part));
        }
    }

    private void Note(ReadOnlySpan<byte> packet)
    {
        if (!MessageCodec.TryDecode(packet, Wide, out var m, out _))
            return;
        switch (m)
        {
            case RoomJoined { Resumed: true } back:
                // The client sends again, first of all, what the server says it did not take in.
                resent = acts - back.ReceivedSeq;
                Resumes++;
                break;
            case RoomJoined joined:
                inRoom = true;
                acts = 0;
                Actor = joined.LocalActor;
                JoinedAtUs = NowUs;
                break;
            case LeftRoom:
                inRoom = false;
                break;
            case HostChanged:
                HostChanges++;
                break;
            case Rpc call:
                Received.Add(new Entry(NowUs, call));
                break;
        }
    }

    public void Send(byte[] data, Delivery delivery)
    {
        if (inRoom && delivery == Delivery.ReliableOrdered && MessageCodec.TryDecode(data, Wide, out var m, out _) && m!.IsRoomAct)
        {
            if (resent > 0)
            {
                resent--;
            }
            else
            {
                acts++;
                if (m is Rpc call)
                    Sent.Add(new Entry(NowUs, call));
            }
        }
        inner.Send(data, delivery);
    }

    public void Disconnect() => inner.Disconnect();

    public void Flush() => inner.Flush();

    public void Dispose() => inner.Dispose();
}
