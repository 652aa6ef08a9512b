namespace Polo.Net.Protocol;

internal sealed record Rpc(int Sender, int ObjectId, byte Op, RpcTarget Target, NetValue[] Args) : NetMessage
{
    public override MessageKind Kind => MessageKind.Rpc;
    public override bool IsRoomEvent => true;
    public bool Equals(Rpc? other) => other is not null && Sender == other.Sender && ObjectId == other.ObjectId
        && Op == other.Op && Target == other.Target && Args.AsSpan().SequenceEqual(other.Args);
    public override int GetHashCode() => HashCode.Combine(Sender, ObjectId, Op, Target, Args.Length);

    public override void WriteFields(PacketWriter w)
    {
        w.Int(Sender);
        w.Int(ObjectId);
        w.Byte(Op);
        w.Byte((byte)Target);
        if (Args.Length > byte.MaxValue)
            throw new ArgumentException("too many arguments", nameof(Args));
        w.Byte((byte)Args.Length);
        foreach (var arg in Args)
            w.Value(arg);
    }

    public static Rpc Read(ref PacketReader r, NetLimits limits)
    {
        int sender = r.Int(), objectId = r.Int();
        byte op = r.Byte();
        var target = (RpcTarget)r.Byte();
        if (!target.IsDefined())
            throw new WireFormatException("unknown target");
        int count = r.Byte();
        if (count > limits.MaxArgs)
            throw new WireFormatException("too many arguments");
        var args = new NetValue[count];
        for (int i = 0; i < count; i++)
            args[i] = r.Value(limits.MaxTextArgLength);
        return new Rpc(sender, objectId, op, target, args);
    }
}
