namespace Polo.Net.Protocol;

internal sealed record Refused(string Reason) : NetMessage
{
    /// <summary>A reason is the server's own text, never a peer's: a generous bound.</summary>
    public const int MaxReasonLength = 1024;

    public override MessageKind Kind => MessageKind.Refused;

    public override void WriteFields(PacketWriter w) => w.Text(Reason);

    public static Refused Read(ref PacketReader r, NetLimits limits) => new(r.Text(MaxReasonLength));
}
