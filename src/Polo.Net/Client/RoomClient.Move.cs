using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Client;

// A room on another server of the cluster: the client moves there with the ticket it was given and
// comes back if that fails. The game sees the create or join take a moment longer, and then its
// result; nothing in between.
public sealed partial class RoomClient
{
    private enum Move
    {
        None,

        /// <summary>On the way to the room's server with a ticket.</summary>
        There,

        /// <summary>That failed; back to the server the client came from, to report the failure there.</summary>
        Back,
    }

    private Move move;
    private byte[] moveTicket = [];
    private string moveFailure = "";
    private FailedOperation pendingOperation;
    private bool relistAfterMove;
    private ServerAddress? cameFrom;

    /// <summary>The server this client talks to now, when it has moved from the one it was made for.</summary>
    public string? MovedTo { get; private set; }

    /// <summary>
    /// A server that took a ticket may send the client on once more (it began draining before the
    /// others heard); a few such hops at most, so two servers cannot bounce a client for good.
    /// </summary>
    private const int MaxOnwardMoves = 2;

    private int onwardMoves;

    private void OnRedirect(Redirect redirect)
    {
        if (State != ClientState.Joining || move == Move.Back)
            return;
        bool onward = move == Move.There;
        if (onward && ++onwardMoves > MaxOnwardMoves)
        {
            MoveBack("the room could not be placed on any server");
            return;
        }
        if (transport is not IMovableClientTransport movable || !ServerAddress.TryParse(redirect.Address, out var address))
        {
            FailPending("the room is on another server, which this client cannot reach");
            return;
        }
        Log("moving", $"the room is on {address}; moving there");
        if (!onward)
        {
            onwardMoves = 0;
            relistAfterMove = InLobby;
            InLobby = false;
            // Where to come back to if the move fails: the server before the first hop.
            cameFrom = MovedTo is { } current && ServerAddress.TryParse(current, out var here) ? here : null;
        }
        move = Move.There;
        moveTicket = redirect.Ticket;
        MovedTo = address.ToString();
        Reconnect(movable, address);
    }

    private void Reconnect(IMovableClientTransport movable, ServerAddress? address)
    {
        transport.Disconnect();
        // What waited for the old line's budget was meant for the old server.
        outbox.Clear();
        if (address is { } a)
            movable.MoveTo(a.Host, a.Port);
        else
            movable.MoveHome();
        welcomeReceived = false;
        connectStartedMs = Now;
        transport.Connect();
    }

    /// <summary>The move did not work out: back where the client was, and the create or join fails there.</summary>
    private void MoveBack(string reason)
    {
        Log("move failed", $"could not enter the room on {MovedTo}: {reason}; going back");
        move = Move.Back;
        moveFailure = reason;
        MovedTo = cameFrom?.ToString();
        Reconnect((IMovableClientTransport)transport, cameFrom);
    }

    private void OnMovedIn()
    {
        move = Move.None;
        moveTicket = [];
    }

    /// <summary>Back on the old server: as before the attempt, with the failure reported.</summary>
    private void OnMovedBack()
    {
        move = Move.None;
        if (!relistAfterMove)
        {
            FailPending(moveFailure);
            return;
        }
        // The failure is told once the client is back in the lobby it was in.
        relistAfterMove = false;
        quietLobbyJoin = true;
        Send(new JoinLobby());
    }

    // The lobby was never left as far as the game knows, so rejoining it is not news.
    private bool quietLobbyJoin;

    private void OnLobbyRejoined()
    {
        quietLobbyJoin = false;
        FailPending(moveFailure);
    }

    private void FailPending(string reason)
    {
        if (State == ClientState.Joining)
            State = ClientState.Ready;
        OnOperationFailed(new OperationFailed(pendingOperation, reason));
    }

    /// <summary>Lines that drop, refuse or time out during a move end the move, not the client.</summary>
    private bool OnMoveInterrupted(string reason)
    {
        switch (move)
        {
            case Move.There:
                MoveBack(reason);
                return true;
            case Move.Back:
                move = Move.None;
                GoDisconnected(reason);
                return true;
            default:
                return false;
        }
    }
}
