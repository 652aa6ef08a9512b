namespace Polo.Net.Protocol;

/// <summary>The client holds the token of its latest join or resume; the one before it may be forgotten.</summary>
internal sealed record TokenReceived : NetMessage
{
    public override MessageKind Kind => MessageKind.TokenReceived;
    public override void WriteFields(PacketWriter w) { }
    public static TokenReceived Read(ref PacketReader r, NetLimits limits) => new();
}
