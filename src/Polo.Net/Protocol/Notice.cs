namespace Polo.Net.Protocol;

// A room event, so a member who is away when it is said hears it on its return.
internal sealed record Notice(ServerNotice Code) : NetMessage
{
    public override MessageKind Kind => MessageKind.Notice;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w) => w.Byte((byte)Code);

    public static Notice Read(ref PacketReader r, NetLimits limits)
    {
        // Only codes this build can put in words: anything else is a server of another version, or lying.
        var code = (ServerNotice)r.Byte();
        if (!Enum.IsDefined(code))
            throw new WireFormatException("unknown notice");
        return new Notice(code);
    }
}
