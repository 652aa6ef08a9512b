using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class RoomLifecycleTests
{
    [Fact]
    public void Creator_is_host_and_joiner_sees_everyone_with_nicknames()
    {
        using var h = new Harness();
        var host = h.Host(nickname: "Ayaan");
        var guest = h.Join(nickname: "Bilal");

        Assert.Equal(["created", "joined", "entered 2"], host.Drain());
        Assert.True(host.Client.IsHost);
        Assert.False(guest.Client.IsHost);
        Assert.Equal(2, guest.Client.ActorNumber);
        var room = guest.Client.Room!;
        Assert.Equal(("R", 2, (byte)4, 1), (room.Name, room.MemberCount, room.MaxMembers, room.HostActor));
        Assert.Equal(["Ayaan", "Bilal"], room.Members.Select(m => m.Nickname));
        Assert.Contains(h.ServerLog, l => l.Contains("room R: created"));
    }

    /// <summary>
    /// Reasons for the server to turn a request down; the test prepares the room for Closed and
    /// Full and picks the request to match.
    /// </summary>
    public enum Failure { DuplicateName, Missing, Closed, Full }

    [Theory]
    [InlineData(Failure.DuplicateName, "create failed: a room named R already exists")]
    [InlineData(Failure.Missing, "join failed: there is no room named Nope")]
    [InlineData(Failure.Closed, "join failed: room R is closed")]
    [InlineData(Failure.Full, "join failed: room R is full")]
    public void Failed_create_or_join_reaches_the_client(Failure failure, string expected)
    {
        using var h = new Harness();
        var host = h.Host(max: 2);
        if (failure == Failure.Closed)
            host.Client.SetRoomOpen(false);
        if (failure == Failure.Full)
            h.Join();
        h.Settle();

        var late = h.AddClient("late");
        if (failure == Failure.DuplicateName)
            late.Client.CreateRoom(new RoomOptions { Name = "R" });
        else
            late.Client.JoinRoom(failure == Failure.Missing ? "Nope" : "R");
        h.Settle();

        Assert.Equal(expected, late.Seen.Last());
        Assert.False(late.Client.InRoom);
        Assert.Equal(ClientState.Ready, late.Client.State);
    }

    [Fact]
    public void Max_members_is_capped_by_the_server_limit()
    {
        using var h = new Harness(new RoomServerOptions { Limits = NetLimits.Default with { MaxMembersPerRoom = 3 } });
        var host = h.Host(max: 200);
        Assert.Equal(3, host.Client.Room!.MaxMembers);
    }

    [Fact]
    public void Rooms_per_server_are_bounded()
    {
        using var h = new Harness(new RoomServerOptions { Limits = NetLimits.Default with { MaxRooms = 1 } });
        h.Host("A");
        var second = h.AddClient();
        second.Client.CreateRoom(new RoomOptions { Name = "B" });
        h.Settle();
        Assert.StartsWith("create failed", second.Seen.Last());
    }

    [Fact]
    public void Last_member_leaving_closes_the_room()
    {
        using var h = new Harness();
        var host = h.Host();
        host.Client.LeaveRoom();
        h.Settle();

        Assert.Equal("left room", host.Seen.Last());
        Assert.Equal(ClientState.Ready, host.Client.State);
        Assert.Equal(0, h.Server.RoomCount);
        Assert.Contains(h.ServerLog, l => l == "room R: closed");
    }

    [Fact]
    public void Nickname_and_tag_changes_reach_the_others()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join(nickname: "old");
        guest.Client.Nickname = "new";
        guest.Client.SetTag(1);
        h.Settle();

        var seen = host.Client.Room!.Find(2)!;
        Assert.Equal(("new", 1), (seen.Nickname, seen.Tag));
        Assert.Equal(1, guest.Client.Tag);
    }

    [Fact]
    public void Host_only_acts_from_a_member_are_refused_by_the_server()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        var third = h.Join();
        host.Drain();
        third.Drain();

        // Bypass the client's own check, as a modified client would.
        guest.Client.Send(new SetRoomFlags(false, false));
        guest.Client.Send(new LoadScene(1, 2));
        h.Settle();

        Assert.True(host.Client.Room!.IsOpen);
        Assert.Empty(host.Drain());
        Assert.Empty(third.Drain());
        Assert.Equal(2, h.ServerLog.Count(l => l.Contains("who is not host")));
        Assert.Equal("R", Assert.Single(h.Server.RoomNames));
    }

    [Fact]
    public void Host_closes_room_and_loads_scene_for_all()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        host.Drain();

        host.Client.SetRoomOpen(false);
        host.Client.LoadSceneForAll(2);
        Assert.Equal(["scene 2"], host.Drain()); // the host's own load comes at once
        h.Settle();

        Assert.False(guest.Client.Room!.IsOpen);
        Assert.Contains("scene 2", guest.Seen);
    }

    [Fact]
    public void Server_stamps_the_sender_of_every_message()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        host.Drain();

        guest.Client.Send(new Rpc(Sender: 1, ObjectId: 9, Op: 3, RpcTarget.ToOthers, []));
        guest.Client.Send(new Spawn(Owner: 1, NetObjectIds.Spawned(2, 1), "LumoPrefab/Ball", default, default));
        guest.Client.Send(new State(Sender: 1, ObjectId: NetObjectIds.Spawned(2, 1), [7]));
        // Another actor's id range is refused outright.
        guest.Client.Send(new Spawn(Owner: 1, NetObjectIds.Spawned(1, 5), "LumoPrefab/Ball", default, default));
        h.Settle();

        Assert.Equal(["rpc 3 on 9 from 2", $"spawn LumoPrefab/Ball {NetObjectIds.Spawned(2, 1)} by 2", $"state {NetObjectIds.Spawned(2, 1)} from 2 [7]"], host.Drain());
        Assert.Equal(2, host.Client.OwnerOf(NetObjectIds.Spawned(2, 1)));
    }
}

public class RoomRequestStateTests
{
    [Theory]
    [InlineData("disconnected", "join failed: not connected")]
    [InlineData("joining", "join failed: already entering a room")]
    [InlineData("in room", "join failed: already in a room")]
    public void Join_in_the_wrong_state_fails_through_the_same_notification(string state, string expected)
    {
        using var h = new Harness();
        h.Host("Other");
        var p = state == "disconnected" ? h.AddClient(connect: false) : h.AddClient();
        if (state == "joining")
            p.Client.JoinRoom("Other");
        if (state == "in room")
        {
            p.Client.JoinRoom("Other");
            h.Settle();
        }
        p.Drain();

        p.Client.JoinRoom("Other");
        h.Settle();

        Assert.Contains(expected, p.Drain());
        if (state == "joining")
            Assert.True(p.Client.InRoom); // the first request still went through
    }
}
