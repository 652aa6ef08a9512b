using System.Numerics;

namespace Polo.Net.Protocol;

internal sealed record Spawn(int Owner, int ObjectId, string Template, Vector3 Position, Quaternion Rotation) : NetMessage
{
    public override MessageKind Kind => MessageKind.Spawn;
    public override bool IsRoomEvent => true;

    public override void WriteFields(PacketWriter w)
    {
        w.Int(Owner);
        w.Int(ObjectId);
        w.Text(Template);
        w.Vector(Position);
        w.Quaternion(Rotation);
    }

    public static Spawn Read(ref PacketReader r, NetLimits limits) =>
        new(r.Int(), r.Int(), r.Text(limits.MaxTemplateLength), r.Vector(), r.Quaternion());
}
