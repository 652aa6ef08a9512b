using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Client;

// What this member sends goes through its outbox (ClientOutbox: the network tick, the budget, what
// waits); here is what the game sees of it and the order the client puts things in.
public sealed partial class RoomClient
{
    private readonly ClientOutbox outbox;
    private readonly List<LatestCall> dueCalls = new();
    private long closeDeadlineMs = -1;

    /// <summary>
    /// True from a poll that opened a network tick until the next poll: the frame in which state
    /// streams send. Ticks come <see cref="RoomClientOptions.SendRate"/> times a second of the
    /// network clock, however many frames run in between.
    /// </summary>
    public bool IsSendTick => outbox.IsSendTick;

    /// <summary>How long a message takes from here to the server, as far as the line knows (half its round trip).</summary>
    public double OneWayLatencySeconds => transport.RoundTripMs / 2000.0;

    /// <summary>
    /// The room's clock in ms: the server's, as this member reads it, so a time in it names the same
    /// moment on every member (a hit says when it happened, whatever its way took).
    /// </summary>
    public long RoomClockMs => transport.ServerClockMs ?? Now;

    /// <summary>Time between network ticks.</summary>
    public double TickSeconds => outbox.TickSeconds;

    private bool HasUnsent => outbox.HasUnsent;

    /// <summary>Messages waiting for the budget; a host loop that sees this grow should slow down.</summary>
    public int PendingSends => outbox.Waiting;

    /// <summary>Messages handed to the transport since the client was made, for measuring.</summary>
    public long MessagesSent => outbox.MessagesSent;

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
            outbox.SetLatest(new LatestCall(objectId, op, target, args));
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

    private void FlushLatestCalls() => FlushLatest(null);

    // Latest values of an object (every object: null) go out now.
    private void FlushLatest(int? objectId)
    {
        outbox.TakeLatest(objectId, dueCalls);
        foreach (var c in dueCalls)
            Send(new Rpc(ActorNumber, c.ObjectId, c.Op, c.Target, c.Args));
        dueCalls.Clear();
    }

    /// <summary>
    /// Runs at the end of every poll: held states of the tick frame before, a tick opened when one
    /// is due with the latest-value calls of the frames before it, then what the budget lets out.
    /// </summary>
    private void PumpOutbox()
    {
        var now = Now;
        if (outbox.OpenTick(now) && InRoom)
            FlushLatestCalls();
        outbox.Release(now);
    }

    /// <summary>Encodes and sends; a state packet outside a network tick waits for the next one (<paramref name="holdState"/>).</summary>
    internal void Send(NetMessage message, bool holdState = false)
    {
        var packet = MessageCodec.Encode(message);
        if (packet.Length > options.Limits.MaxMessageBytes)
        {
            Log("not sent", $"{message.Kind} not sent: {packet.Length} bytes is over the limit");
            return;
        }
        seat.ActSent(message, packet);
        // While the seat is being resumed only the resume may go out; room acts wait in the history.
        if (State == ClientState.Reconnecting && message is not Resume)
            return;
        switch (message)
        {
            case Hello or Resume:
                outbox.SendNow(packet, Delivery.ReliableOrdered);
                break;
            case Protocol.State when holdState:
                outbox.HoldState(packet);
                break;
            case Protocol.State:
                Transmit(packet, Delivery.Sequenced);
                break;
            default:
                Transmit(packet, Delivery.ReliableOrdered);
                break;
        }
    }

    private void Transmit(byte[] packet, Delivery delivery) => outbox.Transmit(packet, delivery, Now);
}
