using Polo.Net.Protocol;
using Polo.Net.Transport;

namespace Polo.Net.Client;

// Losing the line in a room and getting the seat back.
public sealed partial class RoomClient
{
    private void OnTransportDisconnected(TransportEvent e)
    {
        if (State == ClientState.Disconnected)
            return;
        string reason = e.Reason;
        var refused = e.Data is { } farewell && MessageCodec.TryDecode(farewell, serverLimits, out var m, out _) ? m as Refused : null;
        if (OnMoveInterrupted(refused?.Reason ?? reason))
            return;
        if (refused is not null)
        {
            // The server closed us on purpose; trying again would meet the same answer.
            if (State == ClientState.Reconnecting && leaveRequested)
            {
                // The seat is gone because the leave got through; only its answer was lost.
                LeftWhileAway();
                return;
            }
            Log("refused", $"room service refused the connection: {NetText.Escape(refused.Reason)}");
            GoDisconnected(refused.Reason);
            return;
        }
        bool holdsSeat = seat.Token is not null && State != ClientState.Connecting;
        if (!holdsSeat)
        {
            GoDisconnected(reason);
            return;
        }
        if (State != ClientState.Reconnecting)
        {
            Log("connection lost", $"connection lost ({reason}), reconnecting");
            State = ClientState.Reconnecting;
            ConnectionLost?.Invoke(reason);
            // After the notice, as a Reconnect() inside it must not move the first attempt.
            reconnect.Dropped(Now);
        }
        else
        {
            reconnect.Failed(Now);
        }
    }

    private void LeftWhileAway()
    {
        Log("left while away", "the room was left while the connection was down; connecting again");
        seat.Token = null;
        leaveRequested = false;
        inbound.Clear();
        ClearRoom();
        LeftRoom?.Invoke();
        State = ClientState.Connecting;
        welcomeReceived = false;
        connectStartedMs = Now;
        transport.Connect();
    }

    private void OnResumed(RoomJoined snapshot)
    {
        Log("resumed", "connection restored, back in the room");
        reconnect.AttemptInFlight = false;
        State = Room is null ? ClientState.Joining : ClientState.InRoom;
        // Acts lost with the line or made while it was down go out now, in their order.
        if (seat.SentActs.TryGetAfter(snapshot.ReceivedSeq, out var lost))
        {
            foreach (var packet in lost)
                transport.Send(packet, Delivery.ReliableOrdered);
        }
        else
        {
            Log("acts lost", "some calls sent while the connection was down are lost");
        }
        if (Room?.Find(ActorNumber) is { } me && Array.Find(snapshot.Members, m => m.Actor == me.Actor) is { } known
            && known.Nickname != me.Nickname)
        {
            Send(new SetNickname(me.Nickname));
        }
        if (leaveRequested && Room is not null)
            State = ClientState.Leaving;
        Resumed?.Invoke();
    }
}
