using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Client;

/// <summary>
/// What leaves a member, and how fast. The server cuts a connection that sends too much, and a
/// fast frame loop must not be able to do that: a member sends at a fixed network rate whatever its
/// frame rate. Calls that carry a value every frame keep only their latest value until the next
/// network tick; state packets go out on ticks; everything is metered by a budget of messages per
/// second well under the server's limit. Over the budget, calls wait in order (never dropped).
/// It owns what waits and the budget; the client decides what goes in.
/// </summary>
internal sealed class ClientOutbox(IClientTransport transport, RoomClientOptions options)
{
    private readonly Queue<(byte[] Packet, Delivery Delivery)> waiting = new();
    private readonly List<LatestCall> latestCalls = new();
    private readonly Dictionary<int, byte[]> pendingStates = new();
    private readonly List<int> pendingStateOrder = new();
    private double budget;
    private long budgetAtMs;
    private long nextTickMs;
    private bool statesDue;

    /// <summary>True from a poll that opened a network tick until the next poll.</summary>
    public bool IsSendTick { get; private set; }

    // Held states are not counted: only the newest matters, and a leaving member's is stale anyway.
    public bool HasUnsent => waiting.Count > 0 || latestCalls.Count > 0;

    public bool HasLatestCalls => latestCalls.Count > 0;

    /// <summary>Messages waiting for the budget.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Messages handed to the transport so far.</summary>
    public long MessagesSent { get; private set; }

    public double TickSeconds => 1.0 / Math.Clamp(options.SendRate, 1, 1000);

    /// <summary>Keeps a latest-value call until the next tick, in place of the one of its object and operation before it.</summary>
    // A script may send one every frame: inlined into the send, as it was written there before.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void SetLatest(in LatestCall call)
    {
        var i = 0;
        while (i < latestCalls.Count && !(latestCalls[i].ObjectId == call.ObjectId && latestCalls[i].Op == call.Op))
            i++;
        if (i < latestCalls.Count)
            latestCalls[i] = call;
        else
            latestCalls.Add(call);
    }

    /// <summary>Takes out the latest-value calls of one object (all of them for null), in the order they were first set.</summary>
    public void TakeLatest(int? objectId, List<LatestCall> into)
    {
        for (var i = 0; i < latestCalls.Count; i++)
        {
            var c = latestCalls[i];
            if (objectId is { } only && c.ObjectId != only)
                continue;
            latestCalls.RemoveAt(i--);
            into.Add(c);
        }
    }

    /// <summary>
    /// The first half of a poll's sending: the states of a tick frame go out at the poll after it
    /// (one frame later, not a tick later), then a tick is opened when one is due. True when it was:
    /// the latest-value calls are then to be sent, before <see cref="Release"/>.
    /// </summary>
    public bool OpenTick(long now)
    {
        if (statesDue)
        {
            statesDue = false;
            FlushHeldStates();
        }
        IsSendTick = now >= nextTickMs;
        if (!IsSendTick)
            return false;
        var interval = 1000 / Math.Clamp(options.SendRate, 1, 1000);
        // A stalled loop does not earn a burst of ticks afterwards.
        nextTickMs = Math.Max(nextTickMs + interval, now);
        statesDue = true;
        return true;
    }

    /// <summary>Lets out what the budget allows.</summary>
    public void Release(long now)
    {
        Refill(now);
        while (waiting.Count > 0 && budget >= 1)
        {
            var (packet, delivery) = waiting.Dequeue();
            budget--;
            SendNow(packet, delivery);
        }
    }

    private void FlushHeldStates()
    {
        if (pendingStateOrder.Count == 0)
            return;
        var order = pendingStateOrder.ToArray();
        pendingStateOrder.Clear();
        foreach (var id in order)
        {
            if (pendingStates.Remove(id, out var packet))
                Transmit(packet, Delivery.Sequenced, options.Clock.NowMs);
        }
    }

    private void Refill(long now)
    {
        var rate = options.MaxSendPerSecond;
        budget = Math.Min(rate * options.BurstSeconds, budget + (now - budgetAtMs) * rate / 1000.0);
        budgetAtMs = now;
    }

    /// <summary>Holds a state packet for the next tick: the newest of each object.</summary>
    public void HoldState(byte[] packet)
    {
        var id = StateObject(packet);
        if (!pendingStates.ContainsKey(id))
            pendingStateOrder.Add(id);
        pendingStates[id] = packet;
    }

    /// <summary>Sends a packet if the budget allows and nothing waits before it; else it waits (states: the latest per object).</summary>
    public void Transmit(byte[] packet, Delivery delivery, long now)
    {
        Refill(now);
        if (waiting.Count == 0 && budget >= 1)
        {
            budget--;
            SendNow(packet, delivery);
            return;
        }
        if (delivery == Delivery.Sequenced)
        {
            // A state that cannot go now is worth sending only as the newest of its object.
            HoldState(packet);
            return;
        }
        waiting.Enqueue((packet, delivery));
    }

    /// <summary>Past the budget and the queue: a greeting, or a resume's acts again.</summary>
    public void SendNow(byte[] packet, Delivery delivery)
    {
        MessagesSent++;
        transport.Send(packet, delivery);
    }

    private static int StateObject(byte[] packet) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(packet.AsSpan(RelayHeader.ObjectIdOffset));

    /// <summary>What waits for the budget or a tick belongs to the connection it was meant for.</summary>
    public void Clear()
    {
        waiting.Clear();
        ClearHeld();
    }

    /// <summary>Latest values and states held for the next tick: they belong to the room they were meant for.</summary>
    public void ClearHeld()
    {
        latestCalls.Clear();
        pendingStates.Clear();
        pendingStateOrder.Clear();
    }
}
