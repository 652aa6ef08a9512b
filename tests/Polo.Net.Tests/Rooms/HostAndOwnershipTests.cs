using System.Numerics;
using Polo.Net.Protocol;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class HostAndOwnershipTests
{
    private const int Goal = 3; // a scene object

    [Fact]
    public void Host_leaving_hands_over_to_the_longest_present_member_and_everyone_is_told()
    {
        using var h = new Harness();
        var host = h.Host();
        var second = h.Join();
        var third = h.Join();
        second.Drain();
        third.Drain();

        host.Client.LeaveRoom();
        h.Settle();

        Assert.Equal(["left 1", "host 2"], second.Drain());
        Assert.Equal(["left 1", "host 2"], third.Drain());
        Assert.True(second.Client.IsHost);
        Assert.False(third.Client.IsHost);
        Assert.Contains(h.ServerLog, l => l.Contains("actor 2) is now host"));

        // The room-wide acts now belong to the new host.
        second.Client.LoadSceneForAll(2);
        h.Settle();
        Assert.Equal(["scene 2"], third.Drain());
    }

    [Fact]
    public void Orphaned_objects_and_scene_objects_are_steered_by_the_current_host()
    {
        using var h = new Harness();
        var host = h.Host();
        var rider = h.Join();
        var third = h.Join();
        int horse = rider.Client.Spawn("LumoPrefab/PlayerOne", Vector3.Zero, Quaternion.Identity);
        h.Settle();

        Assert.Equal((true, false, false), (rider.Client.IsMine(horse), host.Client.IsMine(horse), third.Client.IsMine(horse)));
        Assert.Equal((true, false), (host.Client.IsMine(Goal), third.Client.IsMine(Goal)));

        rider.Client.LeaveRoom();
        h.Settle();
        Assert.Equal((true, false), (host.Client.IsMine(horse), third.Client.IsMine(horse)));

        host.Client.LeaveRoom();
        h.Settle();
        Assert.True(third.Client.IsMine(horse));
        Assert.True(third.Client.IsMine(Goal));
        Assert.Equal(2, third.Client.OwnerOf(horse)); // still the spawner's, only steered by the host
    }

    [Fact]
    public void Ownership_request_is_granted_at_once_and_reaches_everyone()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        int ball = host.Client.Spawn("LumoPrefab/Ball", Vector3.Zero, Quaternion.Identity);
        h.Settle();
        host.Drain();
        guest.Drain();

        guest.Client.RequestOwnership(ball);
        Assert.True(guest.Client.IsMine(ball));
        guest.Client.SendRpc(ball, 9, RpcTarget.ToAll, Vector3.UnitZ);
        h.Settle();

        Assert.Equal([$"owner {ball} 2", $"rpc 9 on {ball} from 2 (<0, 0, 1>)"], host.Drain());
        Assert.False(host.Client.IsMine(ball));
        Assert.Equal([$"owner {ball} 2", $"rpc 9 on {ball} from 2 (<0, 0, 1>)"], guest.Drain());

        var late = h.Join();
        Assert.Equal(2, late.Client.OwnerOf(ball));
    }
}
