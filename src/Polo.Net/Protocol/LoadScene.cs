namespace Polo.Net.Protocol;

internal sealed record LoadScene(int Sender, int SceneIndex) : NetMessage
{
    public override MessageKind Kind => MessageKind.LoadScene;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w)
    {
        w.Int(Sender);
        w.Int(SceneIndex);
    }

    public static LoadScene Read(ref PacketReader r, NetLimits limits) => new(r.Int(), r.Int());
}
