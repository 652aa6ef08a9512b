namespace Polo.Net.Protocol;

internal sealed record OperationFailed(FailedOperation Operation, string Reason) : NetMessage
{
    public override MessageKind Kind => MessageKind.OperationFailed;

    public override void WriteFields(PacketWriter w)
    {
        w.Byte((byte)Operation);
        w.Text(Reason);
    }

    public static OperationFailed Read(ref PacketReader r, NetLimits limits)
    {
        byte op = r.Byte();
        if (op is not ((byte)FailedOperation.CreateRoom or (byte)FailedOperation.JoinRoom))
            throw new WireFormatException("unknown operation");
        return new OperationFailed((FailedOperation)op, r.Text(Refused.MaxReasonLength));
    }
}
