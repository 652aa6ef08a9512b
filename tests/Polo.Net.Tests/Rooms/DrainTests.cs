using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>A server draining before it stops: matches play on, waiting rooms are let go, nobody new comes in.</summary>
public class DrainTests
{
    private const string ClosingDown = "this server is shutting down; make your room again on another server";

    // A room in a match (its host loaded a scene through it) and one still waiting, each with a guest.
    private static (Probe Playing, Probe PlayingGuest, Probe Waiting, Probe WaitingGuest, Probe Watcher) Rooms(Harness h)
    {
        var playing = h.Host("Match");
        var playingGuest = h.Join("Match");
        playing.Client.LoadSceneForAll(2);
        var waiting = h.Host("Wait");
        var waitingGuest = h.Join("Wait");
        var watcher = h.AddClient("watcher");
        watcher.Client.JoinLobby();
        h.Settle();
        foreach (var p in h.Clients)
            p.Seen.Clear();
        return (playing, playingGuest, waiting, waitingGuest, watcher);
    }

    [Fact]
    public void A_match_plays_to_its_end_while_waiting_rooms_are_told_to_go_and_nobody_new_gets_in()
    {
        using var h = new Harness();
        var (playing, playingGuest, waiting, waitingGuest, watcher) = Rooms(h);

        h.Server.Drain(60_000);
        h.Settle();
        Assert.Equal([$"disconnected: {ClosingDown}"], waiting.Take("disconnected"));
        Assert.Equal([$"disconnected: {ClosingDown}"], waitingGuest.Take("disconnected"));
        // The lobby shows the match as no longer open.
        Assert.Contains("list Match closed", watcher.Seen);

        // The match goes on: its calls still reach the other member.
        playing.Client.SendRpc(1, 3, RpcTarget.ToOthers, 7);
        h.Settle();
        Assert.Contains(playingGuest.Seen, s => s.StartsWith("rpc 3", StringComparison.Ordinal));
        watcher.Client.JoinRoom("Match");
        h.Settle();
        watcher.Client.CreateRoom(new RoomOptions { Name = "New" });
        h.Settle();
        Assert.Equal(["join failed: room Match is closing: its server is shutting down", $"create failed: {ClosingDown}"],
            watcher.Seen.Where(s => s.Contains("failed", StringComparison.Ordinal)));
        Assert.False(h.Server.IsDrained);

        // The match ends and its members leave: the server is done, and tells whoever is still in its lobby.
        playingGuest.Client.LeaveRoom();
        playing.Client.LeaveRoom();
        h.Settle();
        Assert.True(h.Server.IsDrained);
        Assert.Equal(["left room", "disconnected: this server is shutting down"], playing.Drain().Where(s => !s.StartsWith("list", StringComparison.Ordinal)));
        Assert.Equal(["disconnected: this server is shutting down"], watcher.Take("disconnected"));
    }

    [Fact]
    public void A_match_that_outlasts_the_drain_is_ended_when_its_time_is_up()
    {
        using var h = new Harness();
        var (playing, playingGuest, _, _, _) = Rooms(h);
        h.Server.Drain(2_000);
        h.Step(1_000 / Harness.FrameMs);
        Assert.True(playing.Client.InRoom);
        h.Step(1_200 / Harness.FrameMs);
        h.Settle();
        Assert.True(h.Server.IsDrained);
        Assert.Equal(["disconnected: this server is shutting down"], playingGuest.Take("disconnected"));
    }
}
