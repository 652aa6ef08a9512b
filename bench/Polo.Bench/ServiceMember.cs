using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>A member of the room service, through the client the game uses.</summary>
internal sealed class ServiceMember : LoadMember
{
    private readonly RoomClient client;
    private int members;

    /// <summary>A host whose room others may watch: spectators find only visible rooms.</summary>
    public bool Visible { get; init; }

    public ServiceMember(UdpClientTransport transport) : base(transport)
    {
        client = new RoomClient(transport, new RoomClientOptions { ConnectTimeoutMs = 30_000 });
        client.RpcReceived += e =>
        {
            // SendFrame addresses scores to all, the sender included, so a member's own calls are
            // dropped before they can be counted.
            if (e.Sender == client.ActorNumber)
                return;
            // The two arguments are the frame and nowUs of the sender's SendFrame; only the frame
            // goes to Ledger.
            if (e.Op == OpScore && e.Args.Count == 2)
                Ledger(e.Args[0].AsInt);
            CallReceived?.Invoke(e.Op, e.Op == OpScore && e.Args.Count == 2 ? e.Args[1].AsInt : null);
        };
    }

    public RoomClient Client => client;

    public override void Connect(string nickname) => client.Connect(nickname);

    public override bool IsConnected => client.IsConnectedAndReady;

    public override void Enter(string room, bool host, int members)
    {
        this.members = members;
        if (host)
            client.CreateRoom(new RoomOptions { Name = room, MaxMembers = (byte)members, IsVisible = Visible });
        else
            client.JoinRoom(room);
    }

    public override bool HasEntered => client.InRoom;

    public override bool IsSettled => client.InRoom && client.Room!.MemberCount == members;

    public override void SendFrame(int frame, int nowUs, int calls)
    {
        client.SendRpc(ObjectId, OpScore, RpcTarget.ToAll, frame, nowUs);
        if (calls > 1)
            client.SendRpc(ObjectId, OpClock, RpcTarget.ToOthersBuffered, frame * 0.016f);
        // Out on the wire now, as a game flushes at the end of its frame.
        client.Poll();
    }

    public override void Poll() => client.Poll();

    public override void Recover()
    {
        if (client.State == ClientState.Disconnected)
            client.Connect(client.Nickname);
    }

    public override string Describe() => $"{client.State}{(client.LastDisconnectReason.Length > 0 ? $" ({client.LastDisconnectReason})" : "")}";
}
