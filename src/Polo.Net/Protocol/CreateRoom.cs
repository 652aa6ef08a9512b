namespace Polo.Net.Protocol;

internal sealed record CreateRoom(RoomOptions Options) : NetMessage
{
    public override MessageKind Kind => MessageKind.CreateRoom;

    public override void WriteFields(PacketWriter w)
    {
        w.Text(Options.Name);
        w.Bool(Options.IsVisible);
        w.Bool(Options.IsOpen);
        w.Byte(Options.MaxMembers);
        w.Bool(Options.KeepLeaverContent);
        RoomProperty.WriteAll(w, Options.Properties);
    }

    public static CreateRoom Read(ref PacketReader r, NetLimits limits) => new(new RoomOptions
    {
        Name = r.Text(limits.MaxRoomNameLength),
        IsVisible = r.Bool(),
        IsOpen = r.Bool(),
        MaxMembers = r.Byte(),
        KeepLeaverContent = r.Bool(),
        Properties = RoomProperty.ReadAll(ref r, limits),
    });
}
