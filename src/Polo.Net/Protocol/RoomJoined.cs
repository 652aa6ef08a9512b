namespace Polo.Net.Protocol;

/// <summary>
/// Everything a member needs to know about a room it has just entered or returned to. On a return,
/// <paramref name="ReceivedSeq"/> is the last of the member's room acts the server got, so the member
/// sends again whatever was lost with the line. A spectator is told the same, with no actor of its
/// own (0) and a token that resumes nothing.
/// </summary>
internal sealed record RoomJoined(
    bool Created, bool Resumed, string Name, bool IsOpen, bool IsVisible, byte MaxMembers, bool KeepLeaverContent,
    int LocalActor, int HostActor, MemberInfo[] Members, byte[] Token, long ReceivedSeq = 0, bool Spectating = false, RoomProperty[]? Properties = null) : NetMessage
{
    public RoomProperty[] Properties { get; } = Properties ?? [];
    public override MessageKind Kind => MessageKind.RoomJoined;
    public bool Equals(RoomJoined? other) => other is not null && Created == other.Created && Resumed == other.Resumed
        && Name == other.Name && IsOpen == other.IsOpen && IsVisible == other.IsVisible && MaxMembers == other.MaxMembers
        && KeepLeaverContent == other.KeepLeaverContent && LocalActor == other.LocalActor && HostActor == other.HostActor
        && Members.AsSpan().SequenceEqual(other.Members) && Token.AsSpan().SequenceEqual(other.Token)
        && ReceivedSeq == other.ReceivedSeq && Spectating == other.Spectating && Properties.AsSpan().SequenceEqual(other.Properties);
    public override int GetHashCode() => HashCode.Combine(Name, LocalActor, HostActor);

    public override void WriteFields(PacketWriter w)
    {
        w.Bool(Created);
        w.Bool(Resumed);
        w.Text(Name);
        w.Bool(IsOpen);
        w.Bool(IsVisible);
        w.Byte(MaxMembers);
        w.Bool(KeepLeaverContent);
        w.Int(LocalActor);
        w.Int(HostActor);
        w.Byte(checked((byte)Members.Length));
        foreach (var member in Members)
            member.Write(w);
        w.Bytes(Token);
        w.Long(ReceivedSeq);
        w.Bool(Spectating);
        RoomProperty.WriteAll(w, Properties);
    }

    public static RoomJoined Read(ref PacketReader r, NetLimits limits)
    {
        bool created = r.Bool(), resumed = r.Bool();
        string name = r.Text(limits.MaxRoomNameLength);
        bool open = r.Bool(), visible = r.Bool();
        byte max = r.Byte();
        bool keep = r.Bool();
        int local = r.Int(), host = r.Int();
        int count = r.Byte();
        var members = new MemberInfo[count];
        for (int i = 0; i < count; i++)
            members[i] = MemberInfo.Read(ref r, limits);
        return new RoomJoined(created, resumed, name, open, visible, max, keep, local, host, members, r.Bytes(MessageCodec.TokenLength), r.Long(), r.Bool(), RoomProperty.ReadAll(ref r, limits));
    }
}
