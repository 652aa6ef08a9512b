using Polo.Net.Client;
using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>A spectator of a room of the load: it watches, keeps the ledger of what it was sent and sends nothing.</summary>
internal sealed class SpectatorMember : LoadMember
{
    private readonly RoomClient client;

    public SpectatorMember(UdpClientTransport transport) : base(transport)
    {
        client = new RoomClient(transport, new RoomClientOptions { ConnectTimeoutMs = 30_000 });
        client.RpcReceived += e =>
        {
            if (e.Op == OpScore && e.Args.Count == 2)
                Ledger(e.Args[0].AsInt);
        };
    }

    public override void Connect(string nickname) => client.Connect(nickname);

    public override bool IsConnected => client.IsConnectedAndReady;

    public override void Enter(string room, bool host, int members) => client.Spectate(room);

    public override bool HasEntered => client.InRoom;

    public override bool IsSettled => client.InRoom && client.IsSpectating;

    public override void SendFrame(int frame, int nowUs, int calls)
    {
    }

    public override void Poll() => client.Poll();

    public override void Recover()
    {
        if (client.State == ClientState.Disconnected)
            client.Connect(client.Nickname);
    }

    public override string Describe() => $"spectator {client.State}{(client.LastDisconnectReason.Length > 0 ? $" ({client.LastDisconnectReason})" : "")}";
}
