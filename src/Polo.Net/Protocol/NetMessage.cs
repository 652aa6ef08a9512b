namespace Polo.Net.Protocol;

/// <summary>
/// One message of the wire protocol. Each kind writes its own fields (<see cref="WriteFields"/>) and
/// reads them back with a static <c>Read</c> that <see cref="MessageCodec"/> keeps in its table.
/// </summary>
internal abstract record NetMessage
{
    public abstract MessageKind Kind { get; }

    /// <summary>Messages that belong to a room's event stream and are held for an absent member.</summary>
    public virtual bool IsRoomEvent => false;

    /// <summary>What a member sends as part of its room stream; numbered both ends so a resume loses none.</summary>
    public bool IsRoomAct => IsRoomActKind(Kind);

    public static bool IsRoomActKind(MessageKind kind) => kind is MessageKind.Rpc or MessageKind.Spawn or MessageKind.RequestOwnership
        or MessageKind.SetTag or MessageKind.SetRoomFlags or MessageKind.LoadScene or MessageKind.LeaveRoom;

    /// <summary>The fields after the kind byte, in order, little-endian.</summary>
    public abstract void WriteFields(PacketWriter w);
}
