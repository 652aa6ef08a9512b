using Polo.Net.Protocol;

namespace Polo.Net.Server;

/// <summary>
/// The relay: a call or state packet from a member of a room, checked in place against the game's
/// protocol and who may act on what, stamped with its sender and copied into each recipient's outbox
/// and history. What it touches is the sender's room, the outbound and the log; it runs in a poll or on
/// a receive thread of the transport under the room's lock, rooms side by side.
/// </summary>
internal sealed class RoomRelay(RoomServerOptions options, ServerLog log, ServerOutbound outbound, Action<Connection, string> strike)
{
    private readonly NetLimits limits = options.Limits;

    // Peers choose their names; a log line shows them escaped and cut.
    private static string Shown(string text) => NetText.Shown(text);

    // Where relayed packets get their sender stamped: one buffer a thread, copied out by every send and
    // history before the thread takes its next packet.
    [ThreadStatic] private static byte[]? stamped;

    private static ReadOnlySpan<byte> Stamp(ReadOnlySpan<byte> received, int sender)
    {
        stamped ??= new byte[256];
        if (received.Length > stamped.Length)
            stamped = new byte[Math.Max(received.Length, stamped.Length * 2)];
        received.CopyTo(stamped);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(stamped.AsSpan(RelayHeader.SenderOffset), sender);
        return stamped.AsSpan(0, received.Length);
    }

    // Only for the log line of a refused call: a misfit is rare, and decoding it then costs nothing that matters.
    private string ArgKinds(ReadOnlySpan<byte> received) =>
        MessageCodec.TryDecode(received, limits, out var m, out _) && m is Rpc call ? string.Join(", ", call.Args.Select(a => a.Kind)) : "?";

    /// <summary>A call or state packet, relayed as the bytes received with the sender stamped; nothing is decoded into objects. True when it went on.</summary>
    public bool Relay(Member member, RelayHeader header, ReadOnlySpan<byte> received)
    {
        if (header.Kind == MessageKind.State)
            return RelayState(member, header, received);
        member.ReceivedSeq++;
        var room = member.Room!;
        // No client of ours sends these two.
        if (!options.Protocol.TryGetRule(header.Op, out var rule))
        {
            strike(member.Connection!, $"call of unknown operation {header.Op} in room {Shown(room.Name)}");
            return false;
        }
        if (!RelayHeader.ArgsAre(received, rule.Args))
        {
            strike(member.Connection!, $"{Shown(rule.Name)} with arguments ({ArgKinds(received)}) in room {Shown(room.Name)}");
            return false;
        }
        // A former host's call can cross the handover on the wire: refused, not counted against it.
        if (rule.HostOnly && room.HostActor != member.Actor)
        {
            if (log.Tells("refused act", member.Connection))
                log.WriteAdmitted($"room {Shown(room.Name)}: refused {Shown(rule.Name)} from actor {member.Actor}, who is not host");
            return false;
        }
        // A rider's calls are its steerer's to make (or the host's); anyone may act on the ball.
        if (!rule.HostOnly && !MayCallOn(room, member, header.ObjectId))
        {
            if (log.Tells("refused act", member.Connection))
                log.WriteAdmitted($"room {Shown(room.Name)}: refused {Shown(rule.Name)} on {header.ObjectId} from actor {member.Actor}, who does not steer it");
            return false;
        }
        if (rule.Rate is { } rate && !member.TakeRated(header.Op, rate, options.Clock.NowMs))
        {
            if (log.Tells("over call rate", member.Connection))
                log.WriteAdmitted($"room {Shown(room.Name)}: dropped {Shown(rule.Name)} from actor {member.Actor}, more than {rate.Burst} within {rate.Burst * rate.EveryMs} ms");
            return false;
        }
        var packet = Stamp(received, member.Actor);
        if (header.Target.IsBuffered() && !room.Buffer.AddRpc(header.ObjectId, header.Op, member.Actor, packet) && log.Tells("buffer full", member.Connection))
            log.WriteAdmitted($"room {Shown(room.Name)}: buffer full, call {header.Op} on {header.ObjectId} not kept for later joiners");
        // Whatever includes the sender already ran on the sender.
        if (header.Target == RpcTarget.ToHost)
        {
            if (room.HostActor != member.Actor && room.Find(room.HostActor) is { } host)
            {
                outbound.SendEvent(host, packet);
                options.Metrics?.CallsDelivered(1);
            }
            return true;
        }
        outbound.Broadcast(room, packet, except: member);
        options.Metrics?.CallsDelivered(room.Members.Count - 1 + room.Spectators.Count);
        return true;
    }

    private static bool MayCallOn(Room room, Member member, int objectId) =>
        objectId < NetObjectIds.SceneIdLimit || member.Actor == room.HostActor
        || room.Transferable.Contains(objectId) || room.MaySteer(member, objectId);

    // Longer than any line's delay and a few resends: a former owner's state still arriving after it is honest.
    private const long StateRaceMs = 3_000;

    private bool RelayState(Member member, RelayHeader header, ReadOnlySpan<byte> received)
    {
        var room = member.Room!;
        if (!room.MaySteer(member, header.ObjectId))
        {
            // Honest races are not worth a line: an old owner's state still on its way after the ball
            // changed hands, a new owner's that overtook its request for the ball, and state that
            // overtook its own spawn; the state channel is not ordered with the others.
            bool race = room.Transferable.Contains(header.ObjectId)
                || room.LeftHandsLately(header.ObjectId, member.Actor, options.Clock.NowMs, StateRaceMs)
                || NetObjectIds.BelongsTo(header.ObjectId, member.Actor) && !room.Owners.ContainsKey(header.ObjectId);
            if (!race && log.Tells("state refused", member.Connection))
                log.WriteAdmitted($"room {Shown(room.Name)}: dropped state of {header.ObjectId} from actor {member.Actor}, who does not steer it");
            return false;
        }
        var packet = Stamp(received, member.Actor);
        int copies = 0;
        foreach (var m in room.Members)
        {
            if (m != member && m.Connection is { } c)
            {
                outbound.Deliver(c, packet, Transport.Delivery.Sequenced);
                copies++;
            }
        }
        foreach (var s in room.Spectators)
        {
            outbound.Deliver(s, packet, Transport.Delivery.Sequenced);
            copies++;
        }
        options.Metrics?.StateDelivered(copies);
        return true;
    }
}
