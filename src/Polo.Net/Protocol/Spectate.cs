namespace Polo.Net.Protocol;

/// <summary>Asks to watch the room of that name: its events and state, without a seat, a rider or a call of one's own.</summary>
internal sealed record Spectate(string Name) : NetMessage
{
    public override MessageKind Kind => MessageKind.Spectate;

    public override void WriteFields(PacketWriter w) => w.Text(Name);

    public static Spectate Read(ref PacketReader r, NetLimits limits) => new(r.Text(limits.MaxRoomNameLength));
}
