using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class RoomListTests
{
    /// <summary>Each step is a server list "name:flags:count" (o open, v visible); expected reports.</summary>
    [Theory]
    [InlineData(new[] { "A:ov:1" }, new[] { "+A" })]
    [InlineData(new[] { "A:ov:1", "A:ov:2", "A:ov:4" }, new[] { "+A" })]
    [InlineData(new[] { "A:ov:1", "" }, new[] { "+A", "-A removed" })]
    [InlineData(new[] { "A:ov:1", "A:v:1" }, new[] { "+A", "-A" })]
    [InlineData(new[] { "A:ov:1", "A:o:1", "A:ov:1" }, new[] { "+A", "-A", "+A" })]
    [InlineData(new[] { "A:v:1", "A:o:1" }, new string[0])]
    [InlineData(new[] { "A:ov:1,B:ov:1,C:v:1" }, new[] { "+A", "+B" })]
    [InlineData(new[] { "A:ov:1,B:ov:1", "B:ov:2,C:ov:1" }, new[] { "+A", "+B", "-A removed", "+C" })]
    public void Rooms_are_reported_only_when_they_enter_or_leave_the_list(string[] steps, string[] expected)
    {
        var tracker = new RoomListTracker();
        var reports = new List<string>();
        foreach (var step in steps)
        {
            var rooms = step.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();
            foreach (var change in tracker.Update(rooms))
            {
                bool leaving = change.Removed || !change.Room.IsListable;
                reports.Add((leaving ? "-" : "+") + change.Name + (change.Removed ? " removed" : ""));
            }
        }
        Assert.Equal(expected, reports);
    }

    private static RoomListing Parse(string text)
    {
        var parts = text.Split(':');
        return new RoomListing(parts[0], parts[1].Contains('o'), parts[1].Contains('v'), int.Parse(parts[2]), 4);
    }

    [Fact]
    public void Lobby_sees_rooms_come_and_go_but_not_member_counts()
    {
        using var h = new Harness();
        var lobby = h.AddClient("watcher");
        lobby.Client.JoinLobby();
        h.Settle();
        Assert.Equal(["lobby"], lobby.Drain());

        var host = h.Host("Cup");
        h.Settle();
        h.Join("Cup");
        h.Settle();
        Assert.Equal(["list Cup"], lobby.Drain());
        Assert.Equal(2, lobby.Client.Rooms.Single().MemberCount);

        host.Client.SetRoomOpen(false);
        h.Settle();
        Assert.Equal(["list Cup closed"], lobby.Drain());

        host.Client.SetRoomOpen(true);
        h.Settle();
        host.Client.SetRoomVisible(false);
        // Past the burst a lobby is told at most a few times a second.
        h.Step(20);
        Assert.Equal(["list Cup", "list Cup removed"], lobby.Drain());
    }

    [Fact]
    public void Resetting_the_reports_lists_known_rooms_again()
    {
        using var h = new Harness();
        h.Host("A");
        var lobby = h.AddClient();
        lobby.Client.JoinLobby();
        h.Settle();
        Assert.Equal(["lobby", "list A"], lobby.Drain());

        lobby.Client.ResetRoomListReports();
        h.Step();
        Assert.Equal(["list A"], lobby.Drain());
    }
}
