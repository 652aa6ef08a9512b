using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Client;

// What leaves this member, and how fast. The server cuts a connection that sends too much, and a
// fast frame loop must not be able to do that: a member sends at a fixed network rate whatever its
// frame rate. Calls that carry a value every frame keep only their latest value until the next
// network tick; state packets go out on ticks; everything is metered by a budget of messages per
// second well under the server's limit. Over the budget, calls wait in order (never dropped).
public sealed partial class RoomClient
{
    private readonly Queue<(byte[] Packet, Delivery Delivery)> outbox = new();
    private readonly List<LatestCall> latestCalls = new();
    private readonly Dictionary<int, byte[]> pendingStates = new();
    private readonly List<int> pendingStateOrder = new();
    private long closeDeadlineMs = -1;
    private double budget;
    private long budgetAtMs;
    private long nextTickMs;
    private bool statesDue;

    /// <summary>
    /// True from a poll that opened a network tick until the next poll: the frame in which state
    /// streams send. Ticks come <see cref="RoomClientOptions.SendRate"/> times a second of the
    /// network clock, however many frames run in between.
    /// </summary>
    public bool IsSendTick { get; private set; }

    /// <summary>How long a message takes from here to the server, as far as the line knows (half its round trip).</summary>
    public double OneWayLatencySeconds => transport.RoundTripMs / 2000.0;

    /// <summary>
    /// The room's clock in ms: the server's, as this member reads it, so a time in it names the same
    /// moment on every member (a hit says when it happened, whatever its way took).
    /// </summary>
    public long RoomClockMs => transport.ServerClockMs ?? Now;

    /// <summary>Time between network ticks.</summary>
    public double TickSeconds => 1.0 / Math.Clamp(options.SendRate, 1, 1000);

    // Held states are not counted: only the newest matters, and a leaving member's is stale anyway.
    private bool HasUnsent => outbox.Count > 0 || latestCalls.Count > 0;

    /// <summary>Messages waiting for the budget; a host loop that sees this grow should slow down.</summary>
    public int PendingSends => outbox.Count;

    /// <summary>Messages handed to the transport since the client was made, for measuring.</summary>
    public long MessagesSent { get; private set; }

    /// <summary>
    /// A call whose latest value is all that matters (a clock, a score): it runs here now when the
    /// target includes this member, and the others get the latest value at the next network tick.
    /// An event call sent later on the same object goes out after it, so order is kept. The
    /// argument array is kept until then: pass a fresh one.
    /// </summary>
    public bool SendLatestRpc(int objectId, byte op, RpcTarget target, NetValue[] args, bool runHere = true)
    {
        if (!MaySendCall(objectId, op, args))
            return false;
        if (!(target == RpcTarget.ToHost && IsHost))
        {
            var call = new LatestCall(objectId, op, target, args);
            var i = 0;
            while (i < latestCalls.Count && !(latestCalls[i].ObjectId == objectId && latestCalls[i].Op == op))
                i++;
            if (i < latestCalls.Count)
                latestCalls[i] = call;
            else
                latestCalls.Add(call);
        }
        if (runHere && RunsHere(target))
            RpcReceived?.Invoke(new RpcEvent(ActorNumber, objectId, op, target, args));
        return true;
    }

    /// <summary>
    /// Lets out what the budget allows, without taking anything in: a host loop that runs ahead of
    /// the network calls this while it waits, outside its frame.
    /// </summary>
    public void DrainOutbox()
    {
        PumpOutbox();
        transport.Flush();
    }

    /// <summary>Whether a call to this target runs on this member too.</summary>
    public bool RunsHere(RpcTarget target) => target.IncludesSender() || (target == RpcTarget.ToHost && IsHost);

    // Latest values of an object go before an event on it, so a receiver never sees the event first.
    private void FlushLatestOf(int objectId)
    {
        for (var i = 0; i < latestCalls.Count; i++)
        {
            var c = latestCalls[i];
            if (c.ObjectId != objectId)
                continue;
            latestCalls.RemoveAt(i--);
            Send(new Rpc(ActorNumber, c.ObjectId, c.Op, c.Target, c.Args));
        }
    }

    private void FlushLatestCalls()
    {
        foreach (var c in latestCalls)
            Send(new Rpc(ActorNumber, c.ObjectId, c.Op, c.Target, c.Args));
        latestCalls.Clear();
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
                Transmit(packet, Delivery.Sequenced);
        }
    }

    /// <summary>
    /// Runs at the end of every poll. The states of a tick frame go out at the poll after it (one
    /// frame later, not a tick later); then a tick is opened when one is due, with the latest-value
    /// calls of the frames before it; then the budget lets out what waits.
    /// </summary>
    private void PumpOutbox()
    {
        var now = Now;
        if (statesDue)
        {
            statesDue = false;
            FlushHeldStates();
        }
        IsSendTick = now >= nextTickMs;
        if (IsSendTick)
        {
            var interval = 1000 / Math.Clamp(options.SendRate, 1, 1000);
            // A stalled loop does not earn a burst of ticks afterwards.
            nextTickMs = Math.Max(nextTickMs + interval, now);
            statesDue = true;
            if (InRoom)
                FlushLatestCalls();
        }
        Refill(now);
        while (outbox.Count > 0 && budget >= 1)
        {
            var (packet, delivery) = outbox.Dequeue();
            budget--;
            SendNow(packet, delivery);
        }
    }

    private void Refill(long now)
    {
        var rate = options.MaxSendPerSecond;
        budget = Math.Min(rate * options.BurstSeconds, budget + (now - budgetAtMs) * rate / 1000.0);
        budgetAtMs = now;
    }

    private void HoldState(byte[] packet)
    {
        var id = StateObject(packet);
        if (!pendingStates.ContainsKey(id))
            pendingStateOrder.Add(id);
        pendingStates[id] = packet;
    }

    /// <summary>Sends a packet if the budget allows and nothing waits before it; else it waits (states: the latest per object).</summary>
    private void Transmit(byte[] packet, Delivery delivery)
    {
        Refill(Now);
        if (outbox.Count == 0 && budget >= 1)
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
        outbox.Enqueue((packet, delivery));
    }

    private void SendNow(byte[] packet, Delivery delivery)
    {
        MessagesSent++;
        transport.Send(packet, delivery);
    }

    private static int StateObject(byte[] packet) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(packet.AsSpan(RelayHeader.ObjectIdOffset));

    /// <summary>What waits for the budget or a tick belongs to the connection it was meant for.</summary>
    private void ClearOutbox()
    {
        outbox.Clear();
        ClearHeld();
    }

    // Latest values and states held for the next tick: they belong to the room they were meant for.
    private void ClearHeld()
    {
        latestCalls.Clear();
        pendingStates.Clear();
        pendingStateOrder.Clear();
    }

    private readonly record struct LatestCall(int ObjectId, byte Op, RpcTarget Target, NetValue[] Args);
}
